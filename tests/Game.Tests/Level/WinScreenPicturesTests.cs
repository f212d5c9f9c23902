using TaigaEngine;
using Xunit;
using Forest = Game.Tests.Level.ForestLevelTests.Forest;

namespace Game.Tests.Level;

/// <summary>The win screen's coin and medal read apart at a glance: a gold coin, and a round medal on a ribbon in the medal's colour.</summary>
public class WinScreenPicturesTests
{
    static (int w, int h, byte[] px) Pixels(Image image)
    {
        Assert.NotNull(image.sprite);
        Assert.NotNull(image.sprite!.fileBytes);
        return PackageTool.PngFile.Decode(image.sprite.fileBytes!);
    }

    static byte Alpha((int w, int h, byte[] px) p, float x, float y) => p.px[((int)(y * (p.h - 1)) * p.w + (int)(x * (p.w - 1))) * 4 + 3];

    [Fact]
    public void CoinAndMedal_AreDifferentRoundPictures_TheMedalOnARibbon_TakingItsColour()
    {
        using var forest = new Forest();
        var win = SceneObject.FindComponent<TaskController>()!.win_screen!;
        var medal = win.medalMark!;
        var coin = win.transform.Find("Panel/Coin")!.sceneObject.GetComponent<Image>()!;
        Assert.NotEqual(coin.sprite?.path, medal.sprite?.path);
        Assert.Empty(coin.sceneObject.GetComponentsInChildren<Text>(true));

        var m = Pixels(medal);
        var c = Pixels(coin);
        foreach (var p in new[] { m, c })
            Assert.True(Alpha(p, 0.02f, 0.98f) == 0 && Alpha(p, 0.98f, 0.98f) == 0, "a square picture where a round one belongs");
        // The ribbon runs up from the medal's disc to the top; the coin has nothing above it.
        Assert.True(Alpha(m, 0.2f, 0.05f) > 0 && Alpha(m, 0.8f, 0.05f) > 0, "the medal has no ribbon");
        Assert.Equal(0, Alpha(c, 0.2f, 0.05f));
        // The disc is white, so the screen's tint shows as the medal's own colour.
        int centre = ((int)(0.62f * (m.h - 1)) * m.w + m.w / 2) * 4;
        Assert.Equal((255, 255, 255), (m.px[centre], m.px[centre + 1], m.px[centre + 2]));
        Assert.Equal(1f, coin.color.r * coin.color.g * coin.color.b, 3);
    }
}
