using Game.Tests.World;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

/// <summary>A delivery mission in its level: won with enough of the load on board at the finish, paid by what arrived.</summary>
public class DeliveryTests
{
    [Theory]
    [InlineData(6, 3, 3, 420)]
    [InlineData(6, 2, 3, 280)]
    [InlineData(6, 1, 3, 140)]
    [InlineData(0, 3, 4, 260)]
    [InlineData(0, 0, 4, 0)]
    // More than the load (a damaged count) pays no more than all of it.
    [InlineData(0, 5, 4, 350)]
    [InlineData(0, 1, 0, 350)]
    public void DeliveryReward_ScalesWithThePiecesDelivered(int missionLevel, int delivered, int total, int gold) =>
        Assert.Equal(gold, MissionReward.ForDelivery(missionLevel, delivered, total));

    // The warden's relief: three pieces on the car, two of them needed.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void WardensRelief_AtTheFinish_PaysByThePiecesOnBoard_OrIsLostBelowTwo(int fallen, bool won)
    {
        using var game = new WorldGame();
        using var log = Log.Capture();
        // No tutorial step stops the clock here.
        PlayerData.instance!.needTutor = false;
        game.StartMission(0, 1, 6);
        var gm = GameManager.instance!;
        game.Step(200);
        var hold = CargoHold.Current!;
        Assert.True(log.Contains("Cargo: 3 pieces to deliver at 0:1:6"));
        Assert.Equal((3, 2), (hold.OnBoard, hold.Required));
        foreach (var p in hold.pieces.Take(fallen)) hold.Unload(p!);
        int gold = PlayerData.Gold;
        bool done = false;
        gm.taskController!.MissionCompleted += () => done = true;
        var finish = gm.taskController.currentTask!.pathPoints[^1].transform.position;
        gm.playerTransform!.position = finish + new System.Numerics.Vector3(0, 1f, 0);
        game.StepUntil(() => done || gm.lose_screen!.activeSelf, 60 * 10);
        Assert.True(log.Contains($"Cargo delivered: {3 - fallen} of 3"), $"car at {gm.playerTransform.position}, finish at {finish}, marker {gm.taskController.finishMarker!.transform.position}, time scale {Time.timeScale}");
        Assert.Equal(won, done);
        Assert.Equal(!won, gm.lose_screen!.activeSelf);
        Assert.Equal(won ? gold + MissionReward.ForDelivery(6, 3 - fallen, 3) : gold, PlayerData.Gold);
        if (!won) Assert.Equal("Not enough cargo!\n1 of 3 pieces arrived, 2 were needed.", gm.loseText!.text);
    }

    [Fact]
    public void StrapKey_WhileTheCarStands_StrapsAndFreesTheLoad()
    {
        using var game = new WorldGame();
        var input = ScriptedInput.Install();
        PlayerData.instance!.needTutor = false;
        game.StartMission(0, 0, 6);
        game.Step(200);
        var hold = CargoHold.Current!;
        Assert.True(hold.AnyLoose);
        input.Tap(Key.T);
        game.Step(3);
        Assert.False(hold.AnyLoose);
        input.Tap(Key.T);
        game.Step(3);
        Assert.True(hold.AnyLoose);
    }

    /// <summary>Mission 0:0:6 for a returning player: the saw chains on the flatbed, the flatbed on the hitch, the car settled.</summary>
    internal sealed class Haul : IDisposable
    {
        public WorldGame Game { get; } = new();
        public LogCapture Log { get; } = TaigaEngine.Log.Capture();

        public Haul()
        {
            PlayerData.instance!.needTutor = false;
            Game.StartMission(0, 0, 6);
            Assert.True(Game.StepUntil(() => TrailerHitch.instance?.Pulled != null, 600), "the flatbed never went on the hitch");
            Game.Step(120);
        }

        public void Dispose()
        {
            Log.Dispose();
            Game.Dispose();
        }
    }

    /// <summary>Deep water round the back of the trailer, clear of the car.</summary>
    internal static SceneObject PondUnder(Trailer trailer)
    {
        var pond = new SceneObject("Pond");
        pond.transform.position = trailer.transform.TransformPoint(trailer.bedCenter - new System.Numerics.Vector3(0, 0, trailer.bedSize.Z * 0.3f));
        var box = pond.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new System.Numerics.Vector3(4f, 4f, trailer.bedSize.Z * 0.5f);
        pond.AddComponent<GameOver>();
        return pond;
    }

    // The saw chains on the flatbed: deep water under the trailer takes the load on it, as it takes a piece fallen off it.
    [Theory]
    [InlineData("the trailer backs into it", 3, true)]
    [InlineData("a piece fallen off rolls into it", 1, false)]
    public void DeepWater_TakesTheTrailersLoad(string how, int lost, bool missionLost)
    {
        using var haul = new Haul();
        var (game, log, gm, hitch, hold) = (haul.Game, haul.Log, GameManager.instance!, TrailerHitch.instance!, CargoHold.Current!);
        var trailer = hitch.Pulled!;
        if (how == "a piece fallen off rolls into it")
        {
            var piece = hold.pieces[0]!;
            hold.Unload(piece);
            game.Step(30);
            var pond = PondUnder(trailer);
            pond.transform.position += trailer.transform.right * 8f;
            piece.transform.position = pond.transform.position;
            Assert.True(hitch.Toggle(), "the flatbed would not come off");
        }
        else PondUnder(trailer);
        game.Step(10);

        Assert.Equal(lost, hold.Lost);
        Assert.Equal(3 - lost, hold.OnBoard);
        Assert.True(log.Contains("Cargo lost in deep water: "));
        game.Step(150);
        Assert.Equal(missionLost, gm.lose_screen!.activeSelf);
        if (missionLost) Assert.Equal("Cargo lost!\n3 of 3 pieces went into deep water.", gm.loseText!.text);
    }

    // The saw chains ride the flatbed: driven to the finish on the hitch they arrive; the trailer left behind, none do.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void SawChains_OnTheFlatbed_ArriveOnlyWithTheTrailerOnTheHitch(bool leftBehind, bool won)
    {
        using var haul = new Haul();
        var (game, log, gm, hitch, hold) = (haul.Game, haul.Log, GameManager.instance!, TrailerHitch.instance!, CargoHold.Current!);
        Assert.Equal(3, hold.OnBoard);
        if (leftBehind) Assert.True(hitch.Toggle(), "the flatbed would not come off");
        bool done = false;
        gm.taskController!.MissionCompleted += () => done = true;
        var finish = gm.taskController.currentTask!.pathPoints[^1].transform.position;
        gm.playerTransform!.position = finish + new System.Numerics.Vector3(0, 1f, 0);
        TrailerHitch.CarMoved();
        game.StepUntil(() => done || gm.lose_screen!.activeSelf, 60 * 10);
        Assert.Equal(won, done);
        Assert.True(log.Contains($"Cargo delivered: {(won ? 3 : 0)} of 3"));
    }
}
