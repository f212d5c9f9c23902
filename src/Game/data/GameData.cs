/// <summary>The save file's root record. Field order is the stored member order.</summary>
[Serializable]
public class GameData
{
    public int currentCar;
    public int steeringType;
    public bool menuSteeringChoose;
    public bool isLoadedFromGame;
    public CarInfo[] cars = [];
    public LevelPackInfo[] levelPackInfo = [];
    public bool needTutor;
}
