/*
 * Checks the touch controls and the mud and snow volumes that act on the off-road controller. Some
 * tests call the handlers directly, such as OnTriggerEnter or OnPointerDown, to test one rule
 * without physics; the mud drive lets real collisions raise them. The volumes set flags on the
 * controller at once, while spray and screen splashes follow only when the game is stepped.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class ControlsTests
{
    [Fact]
    public void GearButton_FlipsBetweenForwardsAndReverse_WithTheMatchingPicture()
    {
        using var rig = new CarRig();
        var button = new SceneObject("GearBox").AddComponent<Button>();
        var image = button.sceneObject.AddComponent<Image>();
        var bar = new SceneObject("GearBar").AddComponent<Scrollbar>();
        var car = SceneObject.Instantiate("Cars/UAZ_stock");
        var tow = car.GetComponent<TowGear>()!;
        tow.gearBoxButton = button;
        tow.gearBoxScrollbar = bar;
        var rcc = car.GetComponent<CarController>()!;
        // One frame lets the components start with the button and scrollbar already assigned; the
        // press comes after it.
        rig.Game.Step();

        button.Press();
        Assert.True(rcc.reverse);
        // Reverse uses gear index 1 with the automatic gearbox off, so the automatic cannot shift
        // out of it.
        Assert.Equal(1, rcc.currentGear);
        Assert.False(rcc.automaticGear);
        Assert.False(rcc.changingGear);
        Assert.Equal(1f, bar.value);
        Assert.Equal("Images/dr2", image.sprite!.path);

        button.Press();
        Assert.False(rcc.reverse);
        Assert.True(rcc.automaticGear);
        Assert.Equal(0f, bar.value);
        Assert.Equal("Images/dr1", image.sprite!.path);

        // From a high forward gear the same press must not engage reverse, and the bar stays at
        // the forward end.
        rcc.currentGear = 5;
        button.Press();
        Assert.False(rcc.reverse);
        Assert.Equal(0f, bar.value);
    }

    [Fact]
    public void SpringSlider_ReadsWhilePressed_AndReturnsToTheMiddle()
    {
        using var g = new TestGame();
        var bar = new SceneObject("Manipulator").AddComponent<Scrollbar>();
        var m = bar.sceneObject.AddComponent<ManipulatorScrollbar>();
        Assert.Equal(0.5f, bar.value);
        m.OnPointerDown(new PointerEventData());
        bar.value = 0.9f;
        // The slider is read during a frame, so the value needs a step after the bar is moved.
        g.Step();
        Assert.True(m.pressed);
        Assert.Equal(0.9f, m.value);
        m.OnPointerUp(new PointerEventData());
        Assert.Equal(0.5f, bar.value);
        // Release moves the bar back at once, but the value keeps its last reading of 0.9 because
        // no frame has run since.
        Assert.Equal(0.9f, m.value);
        bar.sceneObject.SetActive(false);
        // Deactivating the object resets the value without a frame, so a hidden slider does not
        // keep reporting 0.9.
        Assert.Equal(0.5f, m.value);
        Assert.Same(bar.sceneObject, m.SelfGO());
    }

    [Fact]
    public void MudVolume_WantsThePlayersTriggerCollider_SnowTakesAnyPlayerCollider()
    {
        using var rig = new CarRig();
        rig.Spawn();
        rig.Manager();
        // The car must carry exactly one trigger box and one solid box; Single throws otherwise.
        var trigger = rig.Car.GetComponents<BoxCollider>().Single(c => c.isTrigger);
        var solid = rig.Car.GetComponents<BoxCollider>().Single(c => !c.isTrigger);
        var mud = new SceneObject("Mud").AddComponent<DirtTrigger>();
        var snow = new SceneObject("Snow").AddComponent<SnowTrigger>();

        mud.OnTriggerEnter(solid);
        Assert.False(rig.Offroad.inDirt);
        // Stay alone must be enough to set the flag, without an earlier Enter from the same
        // collider.
        mud.OnTriggerStay(trigger);
        Assert.True(rig.Offroad.inDirt);
        mud.OnTriggerExit(trigger);
        Assert.False(rig.Offroad.inDirt);

        snow.OnTriggerEnter(solid);
        Assert.True(rig.Offroad.inDirt);
        // Snow sets inDirt as well as its own flag, so the mud rules apply in it too.
        Assert.True(rig.Offroad.inSnow);
        snow.OnTriggerExit(solid);
        Assert.False(rig.Offroad.inDirt);
        mud.OnTriggerStay(trigger);
        // Being in mud must leave the snow flag off, or the mud would be treated as snow.
        Assert.False(rig.Offroad.inSnow);
        mud.OnTriggerExit(trigger);

        // A tagged collider without the add-on changes nothing.
        var stranger = new SceneObject("Stranger") { tag = "Player" }.AddComponent<SphereCollider>();
        // Set by hand, so a wrong reset by the stranger's exit would show.
        rig.Offroad.inDirt = true;
        snow.OnTriggerExit(stranger);
        Assert.True(rig.Offroad.inDirt);
    }

    [Fact]
    public void DrivingIntoAMudVolume_SetsInDirt_AndThrowsDirt_UntilTheCarLeaves()
    {
        using var rig = new CarRig();
        rig.Spawn(z: -20);
        rig.Manager();
        var mud = new SceneObject("Mud");
        mud.transform.position = new Vector3(0, 0, 0);
        var box = mud.AddComponent<BoxCollider>();
        // The mud spans z from -5 to 5, so the car starting at -20 has to drive in and out again.
        box.size = new Vector3(20, 4, 10);
        box.isTrigger = true;
        mud.AddComponent<DirtTrigger>();
        rig.Rcc.throttleInput = 0.6f;
        Assert.True(rig.Game.StepUntil(() => rig.Offroad.inDirt, 600));
        // The volume sets the flag during the physics; a few more frames give the spray time to
        // start.
        rig.Game.Step(5);
        Assert.Contains(rig.Offroad.dirtParaicles, p => p.emitting && p.sceneObject.activeInHierarchy);
        Assert.Equal(60f, rig.Offroad.dirtParaicles[0].emissionRate); // many small clods
        Assert.True(rig.Offroad.dirtParaicles[0].startSize < 0.3f);
        Assert.True(rig.Game.StepUntil(() => !rig.Offroad.inDirt, 1200));
        rig.Game.Step();
        Assert.All(rig.Offroad.dirtParaicles, p => Assert.False(p.emitting));
    }

    [Fact]
    public void Snow_SpraysAndSplashesWhite_AndTheSplashHidesWhileTheGameIsFrozen()
    {
        using var rig = new CarRig();
        rig.Spawn();
        var gm = rig.Manager();
        // Alpha starts at 0, which is what the loop below reads as no splash yet.
        var mudBrown = new Color(0.29f, 0.2f, 0.13f, 0f);
        gm.DirtImage = new SceneObject("Dirt").AddComponent<Image>();
        gm.DirtImage.color = mudBrown;
        var solid = rig.Car.GetComponents<BoxCollider>().Single(c => !c.isTrigger);
        var snow = new SceneObject("Snow").AddComponent<SnowTrigger>();
        rig.Rcc.throttleInput = 0.5f;
        // Gets the car moving before the spray is triggered.
        rig.Seconds(1);
        // A splash comes with even odds each time the spray starts.
        for (int i = 0; i < 30 && gm.DirtImage.color.a == 0; i++)
        {
            // Each round leaves the snow for a frame and enters it again, so that the spray starts
            // anew. At even odds, thirty misses in a row come about once in a billion runs.
            snow.OnTriggerExit(solid);
            rig.Game.Step();
            snow.OnTriggerEnter(solid);
            rig.Game.Step(2);
        }
        var shown = gm.DirtImage.color;
        Assert.True(shown.a > 0);
        // Takes the alpha from the image itself, so only red, green and blue are compared with the
        // snow colour.
        Assert.Equal(OffroadCarController.SnowColor with { a = shown.a }, shown);
        Assert.Contains(rig.Offroad.dirtParaicles, p => p.emitting);
        Assert.All(rig.Offroad.dirtParaicles.Where(p => p.emitting), p => Assert.Equal(OffroadCarController.SnowColor, p.color));

        Time.timeScale = 0f;
        rig.Game.Step(3);
        Assert.Equal(0f, gm.DirtImage.color.a);
        // Unfreezing must bring the same splash back, so hiding it may not discard it.
        Time.timeScale = 1f;
        rig.Game.Step(3);
        Assert.True(gm.DirtImage.color.a > 0);
    }
}
