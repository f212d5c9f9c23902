/*
 * Reads the level and template JSON straight from the content folder, so no game has to run.
 * TemplatesUnder lists the templates placed in one group of a scene, PartColours walks a
 * template's object tree for renderer colours, and IsLeafyGreen judges each colour. The second
 * theory pins that colour rule with known samples, so a failure in the first one points at the
 * content and not at the rule.
 */
using System.Globalization;
using System.Text.Json;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>What stands in the snow looks like winter: no summer-green leaves on the trees or the verge shrubs.</summary>
public class WinterLookTests
{
    [Theory]
    [InlineData("Level_Winter", "Forest")]
    [InlineData("Level_Winter", "Bushes")]
    public void SnowLevel_Group_HasNoLeafyGreen(string scene, string group)
    {
        var templates = TemplatesUnder(scene, group);
        // Without this guard a group with no children would leave the leafy list empty and pass
        // with nothing examined.
        Assert.NotEmpty(templates);
        var leafy = new List<string>();
        foreach (var t in templates)
            foreach (var (part, colour) in PartColours(t))
                if (IsLeafyGreen(colour)) leafy.Add($"{t} {part} {colour}");
        Assert.True(leafy.Count == 0, $"{scene} {group} has leafy green parts: " + string.Join("; ", leafy));
    }

    [Theory]
    [InlineData("#67913D", true)]  // a summer birch's crown
    [InlineData("#4E7A33", true)]  // a summer shrub
    [InlineData("#24472F", false)] // pine needles under snow: dark, not leafy
    [InlineData("#EDF3F7", false)] // snow
    [InlineData("#5C524F", false)] // bare twigs
    public void LeafyGreen_IsBrightSaturatedGreen(string colour, bool leafy) => Assert.Equal(leafy, IsLeafyGreen(colour));

    /// <summary>
    /// Expects "#" and six hex digits. #67913D gives about r 0.40, g 0.57, b 0.24: green is the
    /// maximum, saturation is 0.58 and the lead over red is 0.16, so it counts as leafy. #24472F
    /// also leads in green, but at 0.28 it fails the brightness test. That test comes before the
    /// division, so black does not divide by zero.
    /// </summary>
    static bool IsLeafyGreen(string hex)
    {
        int v = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        float r = (v >> 16 & 255) / 255f, g = (v >> 8 & 255) / 255f, b = (v & 255) / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        // Green leads, clearly coloured and bright enough to read as fresh leaves.
        return max == g && max > 0.4f && (max - min) / max > 0.35f && g - MathF.Max(r, b) > 0.1f;
    }

    static List<string> TemplatesUnder(string scene, string group)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Scenes", scene + ".json")));
        // Single makes the test fail with an exception when the group is missing from the scene's
        // top-level objects or appears there twice.
        var root = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == group);
        // Looks at direct children, which must each name a template. Distinct keeps a tree planted
        // many times from being parsed and reported many times.
        return root.GetProperty("children").EnumerateArray()
            .Select(c => c.GetProperty("template").GetString()!).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    static List<(string part, string colour)> PartColours(string template)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, template + ".json")));
        var found = new List<(string, string)>();
        // A template either wraps its root in "object" or is itself the root, so both shapes are
        // accepted.
        Walk(doc.RootElement.TryGetProperty("object", out var o) ? o : doc.RootElement, found);
        return found;
    }

    // Colours are "#RRGGBB" or [r, g, b(, a)] in 0..1.
    static string Hex(JsonElement c) => c.ValueKind == JsonValueKind.String ? c.GetString()!
        : "#" + string.Concat(c.EnumerateArray().Take(3).Select(x => ((int)MathF.Round(x.GetSingle() * 255)).ToString("X2", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Goes depth first and adds to the caller's list. A part without a MeshRenderer, or whose
    /// renderer sets no colour, adds nothing, but its children are still visited. Hex brings both
    /// notations to one form: [1, 0, 0] is recorded as #FF0000.
    /// </summary>
    static void Walk(JsonElement obj, List<(string, string)> found)
    {
        if (obj.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
                if (c.GetProperty("type").GetString() == "MeshRenderer" && c.TryGetProperty("fields", out var f)
                    && f.TryGetProperty("color", out var col))
                    found.Add((obj.GetProperty("name").GetString()!, Hex(col)));
        if (obj.TryGetProperty("children", out var kids))
            foreach (var k in kids.EnumerateArray()) Walk(k, found);
    }
}
