/*
 * Checks the level's scripted objects one at a time: the per-mission object sets, the paid rescue,
 * the mission skip, the next-mission button, and trees as they fall and as they are drawn. Each
 * test opens a MiniLevel first, whose constructor brings up the engine and the profile that
 * PlayerData reads. Only the skip test goes on to call Start and so has a mission running. Where a
 * component decides something on being enabled, its object is built inactive or switched off and
 * on again, so the test controls the moment of that decision.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

public class LevelObjectTests
{
    /// <summary>
    /// An empty collider, enough to raise a contact with something that lacks the "Tree" tag.
    /// </summary>
    sealed class Probe : Collider;

    [Theory]
    [InlineData(3, 3)]
    [InlineData(15, -1)]
    [InlineData(0, 0)]
    public void MissionObjects_ShowOnlyTheSelectedMissionsEntry(int mission, int shown)
    {
        using var level = new MiniLevel();
        PlayerData.missionLevel = mission;
        var set = new SceneObject("Chapter1Objects");
        // The set stays off while its entries are assigned. Switching it on below is what makes
        // the choice, since no frame is stepped before the result is read.
        set.SetActive(false);
        var comp = set.AddComponent<SetObjActiveOnLevel>();
        // Fifteen entries take the indices 0 to 14, so mission 15 is the first one past the end:
        // nothing may stay on, and FindIndex then gives -1.
        comp.setActiveObj = Enumerable.Range(0, 15).Select(i => (SceneObject?)new SceneObject("Entry" + i)).ToArray();

        set.SetActive(true);

        Assert.Equal(shown, Array.FindIndex(comp.setActiveObj, o => o!.activeSelf));
        // FindIndex stops at the first active entry, so the count is needed to rule out a second
        // one.
        Assert.Equal(shown < 0 ? 0 : 1, comp.setActiveObj.Count(o => o!.activeSelf));
    }

    [Fact]
    public void MissionObjects_OfAnotherChapter_HideThemselves()
    {
        using var level = new MiniLevel();
        // The selected chapter is 1 and the set belongs to chapter 0, so the set must switch
        // itself off in the very call that switches it on.
        PlayerData.missionSubpack = 1;
        var set = new SceneObject("Chapter1Objects");
        set.SetActive(false);
        set.AddComponent<SetObjActiveOnLevel>().subpack = 0;
        set.SetActive(true);
        Assert.False(set.activeSelf);
    }

    [Fact]
    public void Sort_PutsChildrenInNumberOrder()
    {
        using var level = new MiniLevel();
        var set = new SceneObject("Set").AddComponent<SetObjActiveOnLevel>();
        // The children go in as 2, 0, 3, 1, with text before or after the number, so neither the
        // order of adding nor a bare number as a name can give the expected result.
        foreach (var n in new[] { "(2)", "(0) start", "x 3", "(1)" }) new SceneObject(n).transform.SetParent(set.transform, false);

        set.InitSetActiveObj();

        Assert.Equal(["(0) start", "(1)", "(2)", "x 3"], set.setActiveObj.Select(o => o!.name));
    }

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    [InlineData(201, true)]
    public void Rescue_PaysFrom200Gold_AndOtherwiseSaysWhy(int gold, bool paid)
    {
        using var level = new MiniLevel();
        PlayerData.Gold = gold;
        var obj = new SceneObject("Rescue");
        obj.SetActive(false);
        var button = obj.AddComponent<Button>();
        var rescue = obj.AddComponent<RescueLogic>();
        var notice = new SceneObject("Notice");
        notice.SetActive(false);
        rescue.notice = notice.AddComponent<Text>();
        rescue.callButton = button;
        obj.SetActive(true);

        // The button can be pressed at 199 gold too. The refusal comes from PayForRescue, which
        // can then say why.
        Assert.True(button.interactable);
        rescue.PayForRescue();
        // The price is 200 and exactly 200 is enough, leaving 0. At 199 the gold is untouched and
        // the notice comes on instead.
        Assert.Equal(paid ? gold - 200 : gold, PlayerData.Gold);
        Assert.Equal(!paid, notice.activeSelf);
        if (!paid) Assert.Equal("Not enough gold: the rescue costs 200.", rescue.notice.text);
    }

    // Missions count from 0, the unlocked count from 1: with 4 open, mission 3 is the highest open one.
    [Theory]
    [InlineData(0, 1, 2, 1)]
    [InlineData(3, 4, 5, 4)]
    [InlineData(2, 4, 4, 3)]
    [InlineData(6, 8, 8, 7)]
    public void Skip_UnlocksTheFrontierMission_AndMovesOn(int mission, int unlocked, int expectedUnlocked, int expectedMission)
    {
        using var level = new MiniLevel();
        level.Chapter.highestLevel = 8;
        level.Chapter.currentHighestLevel = unlocked;
        // Saved before Start, so the count on disk agrees with the one in memory when the mission
        // begins.
        level.Profile.SaveData();
        level.Start(mission: mission);
        var obj = new SceneObject("Skip");
        obj.AddComponent<Button>();
        var skip = obj.AddComponent<SkipLevelButton>();
        level.Game.Step();

        int gold = PlayerData.Gold;
        // What the watched advert runs.
        skip.NextLevel();

        // Skipping mission 0 with 1 open raises the count to 2. Skipping mission 2 with 4 open
        // leaves it at 4, because the mission after it was open already; the selection moves on by
        // one in both cases.
        Assert.Equal(expectedUnlocked, level.Chapter.currentHighestLevel);
        Assert.Equal(expectedMission, PlayerData.missionLevel);
        // Saved, and no reward paid: the profile read back holds the same count and gold.
        level.Profile.LoadData();
        Assert.Equal(expectedUnlocked, PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo.currentHighestLevel);
        Assert.Equal(gold, PlayerData.Gold);
    }

    [Fact]
    public void NextMissionButton_IsHiddenOnTheChaptersLastMission()
    {
        using var level = new MiniLevel();
        level.Chapter.highestLevel = 8;
        // Missions count from 0, so 7 is the last of the 8 set above.
        PlayerData.missionLevel = 7;
        var last = new SceneObject("Next");
        last.AddComponent<NextLevelButton>();
        PlayerData.missionLevel = 6;
        var notLast = new SceneObject("Next");
        notLast.AddComponent<NextLevelButton>();
        Assert.True(notLast.activeSelf);
        PlayerData.missionLevel = 7;
        // Switching the button off and on makes it decide afresh: the object that was visible for
        // mission 6 must hide for mission 7.
        notLast.SetActive(false);
        notLast.SetActive(true);
        Assert.False(notLast.activeSelf);
        Assert.False(last.activeSelf);
    }

    [Fact]
    public void PushedTree_FallsWithItsParts_AndReleasesTheWinch()
    {
        using var level = new MiniLevel();
        var group = new SceneObject("DeadTree");
        var trunk = new SceneObject("Trunk") { tag = "Tree" };
        trunk.transform.SetParent(group.transform, false);
        var trunkCollider = trunk.AddComponent<CapsuleCollider>();
        // Switched off here so that the check further down can show that the fall switches it on.
        trunkCollider.enabled = false;
        new SceneObject("Crown").transform.SetParent(group.transform, false);
        new SceneObject("Branch").transform.SetParent(group.transform, false);
        var breaker = new SceneObject("Car").AddComponent<ObjectBreaker>();
        var winchStop = new SceneObject("WinchStop").AddComponent<Button>();
        int released = 0;
        winchStop.onClick.AddListener(() => released++);
        breaker.winchButtonClose = winchStop;
        var bush = new SceneObject("Bush").AddComponent<Probe>();

        // The bush has no "Tree" tag, so this contact must not release the winch; the count of one
        // below covers it.
        breaker.OnCollisionEnter(bush);
        breaker.OnCollisionEnter(trunkCollider);
        // A second contact with the same trunk, as a car that keeps pushing would cause, must not
        // fell it or release the winch again.
        breaker.OnCollisionEnter(trunkCollider);

        // The trunk alone stays directly under the group. Its former siblings hang from it now, so
        // they move with the falling body.
        Assert.Equal(["Trunk"], group.transform.Children.Select(c => c.name));
        Assert.Equal(["Crown", "Branch"], trunk.transform.Children.Select(c => c.name));
        // A stump two metres high and a metre across: a couple of hundred kilograms of dead wood, not two tonnes.
        Assert.InRange(trunk.GetComponent<Rigidbody>()!.mass, 100f, 300f);
        Assert.True(trunkCollider.enabled);
        Assert.Equal(1, released);
        // Five seconds at 60 frames a second, with five frames to spare. By then the body and the
        // collider are removed, not just disabled, while the trunk object remains.
        level.Game.Step(5 * 60 + 5);
        Assert.Null(trunk.GetComponent<Rigidbody>());
        Assert.Null(trunk.GetComponent<CapsuleCollider>());
    }

    [Fact]
    public void PushedTree_DrawnMerged_FallsDrawnByItsOwnParts()
    {
        using var level = new MiniLevel();
        var group = new SceneObject("DeadTree");
        var trunk = new SceneObject("Trunk") { tag = "Tree" };
        trunk.transform.SetParent(group.transform, false);
        var collider = trunk.AddComponent<CapsuleCollider>();
        trunk.AddComponent<MeshRenderer>().shape = MeshShape.Cylinder;
        var crown = new SceneObject("Crown");
        crown.transform.SetParent(group.transform, false);
        crown.AddComponent<MeshRenderer>().shape = MeshShape.Cone;
        // Added after the parts have their renderers, since it merges what it finds; the merged
        // drawing then sits on the group itself.
        group.AddComponent<MergedModel>();
        Assert.NotNull(group.GetComponent<MeshRenderer>());

        new SceneObject("Car").AddComponent<ObjectBreaker>().OnCollisionEnter(collider);
        // The frame lets the removal of the merged renderer take effect before it is looked for.
        level.Game.Step();
        Assert.Null(group.GetComponent<MeshRenderer>());
        // One merged mesh on the group could not follow the trunk as it tips over, so the parts
        // must draw themselves again.
        Assert.True(trunk.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(crown.GetComponent<MeshRenderer>()!.enabled);
        Assert.Same(trunk.transform, crown.transform.parent);
    }

    [Theory]
    [InlineData("Templates/Level/Pine")]
    [InlineData("Templates/Level/Birch")]
    [InlineData("Templates/Level/SnowBirch")]
    [InlineData("Templates/Level/DeadTree")]
    public void TreeTemplates_DrawAsOneMergedMesh_WithAShadow(string template)
    {
        using var level = new MiniLevel();
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        level.Game.Step();
        // Renderers of the parts may still exist, so only the enabled ones are counted: a single
        // one, on the template's root.
        var drawn = a.GetComponentsInChildren<MeshRenderer>().Where(r => r.isActiveAndEnabled).ToArray();
        Assert.Single(drawn);
        Assert.Same(a, drawn[0].sceneObject);
        // Two copies must hold the very same mesh object, not equal ones, so planting more trees
        // of a kind adds no further meshes.
        Assert.Same(drawn[0].mesh, b.GetComponent<MeshRenderer>()!.mesh);
        Assert.NotNull(a.GetComponent<BlobShadow>());
    }
}
