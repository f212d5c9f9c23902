using TaigaEngine;

/// <summary>Holds the progress bar of the game manager's own scene loader.</summary>
public class LoadingScreen : Component
{
    public Slider? progress;

    public float value
    {
        get => progress != null ? progress.value : 0f;
        set
        {
            if (progress != null) progress.value = value;
        }
    }
}
