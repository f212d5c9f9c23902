/*
 * Checks the map popup against the world: its marks must lie where the car and the finish really
 * are, and only the map's camera may see the marks in the scene. The first test opens the map with
 * its button, compares distances on the picture with distances on the ground, then moves the car
 * and opens it again. Opening also pauses the game and switches the camera on; closing undoes
 * both.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>The level's map: a top-down camera into the popup's picture, with the car and the finish marked on it.</summary>
public class LevelMapTests
{
    static Vector2 Mark(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.anchoredPosition;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void MapButton_ShowsTheCarAndTheFinish_WhereTheyAre(int pack)
    {
        using var game = new WorldGame();
        game.StartMission(pack, 0, 0);
        game.Step(30);
        var mapCamera = SceneObject.Find("MapCamera")!.GetComponent<Camera>()!;
        Assert.False(mapCamera.enabled);
        Assert.False(UiTest.IsShown("MapBack"));

        UiTest.TapOrThrow("MapButton");
        Assert.True(UiTest.IsShown("MapBack"));
        Assert.True(mapCamera.enabled);
        Assert.Equal(0f, Time.timeScale);
        var picture = SceneObject.Find("Map")!.GetComponent<Image>()!;
        // The popup shows the very texture the camera draws into, not a copy.
        Assert.Same(mapCamera.targetTexture, picture.sprite);
        var size = picture.GetComponent<RectTransform>()!.sizeDelta;

        var car = GameManager.instance!.playerTransform!;
        var finish = SceneObject.FindWithTag("Finish")!.transform;
        var carOnMap = Mark("PlayerMark");
        var finishOnMap = Mark("TargetMark");
        foreach (var p in new[] { carOnMap, finishOnMap })
            Assert.True(p.X > 0 && p.Y > 0 && p.X < size.X && p.Y < size.Y, $"{p} is off the {size} map");
        // The picture is the map seen from above: east is right, north is up.
        var ground = finish.position - car.position;
        var screen = finishOnMap - carOnMap;
        // Within 5 units the two are nearly in line and the sign says little, so either is
        // accepted.
        Assert.True(MathF.Sign(ground.X) == MathF.Sign(screen.X) || MathF.Abs(ground.X) < 5);
        // Y on the picture grows downwards while Z grows northwards, hence the minus.
        Assert.True(MathF.Sign(ground.Z) == -MathF.Sign(screen.Y) || MathF.Abs(ground.Z) < 5);
        // The scale is 480 * 1.3 / 512, about 1.22 picture units for each unit of ground, with 5
        // percent allowed: 100 units apart shows as about 122.
        Assert.InRange(Vector2.Distance(carOnMap, finishOnMap) / new Vector2(ground.X, ground.Z).Length(), 480 * 1.3f / 512 * 0.95f, 480 * 1.3f / 512 * 1.05f);

        // Closed and opened again after the car moved: the mark moves with it.
        UiTest.TapOrThrow("MapBack");
        Assert.False(mapCamera.enabled);
        Assert.Equal(1f, Time.timeScale);
        car.position += new Vector3(40, 0, 0);
        UiTest.TapOrThrow("MapButton");
        // 40 units east at that scale is 48.75 on the picture, give or take 2.
        Assert.InRange(Mark("PlayerMark").X - carOnMap.X, 40 * 1.3f * 480 / 512 - 2, 40 * 1.3f * 480 / 512 + 2);
    }

    [Fact]
    public void MapMarks_FloatHighOverThePlaces_OnlyForTheMapCamera()
    {
        using var game = new WorldGame();
        game.StartMission(1, 0, 0);
        game.Step(2);
        var marks = SceneObject.FindComponents<MapMark>().ToArray();
        // Without this, a level with no marks would pass the loop unchecked.
        Assert.NotEmpty(marks);
        var main = Camera.main!;
        var map = SceneObject.Find("MapCamera")!.GetComponent<Camera>()!;
        foreach (var m in marks)
        {
            Assert.Equal(m.Target!.position.Y + 100f, m.transform.position.Y, 2);
            Assert.Equal("MapMarkersParent", m.transform.parent!.sceneObject.name);
            // A camera draws a layer only if that layer's bit is set in its culling mask.
            int bit = 1 << m.sceneObject.layer;
            Assert.True((main.cullingMask & bit) == 0 && (map.cullingMask & bit) != 0);
        }
    }
}
