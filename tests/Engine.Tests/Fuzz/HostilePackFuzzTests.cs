/*
 * Generates 180 packs in a repeating cycle of eight kinds and gives each to ContentBundle.Check
 * and LoadFromFile, which must agree: an error text from the first means null from the second. The
 * kinds cover mutated bytes, template cycles, false header numbers, shadowing names, oversized
 * scenes, escaping paths, shapes the physics cannot take, and totals over the pack's budget. One
 * Mutator supplies the random choices for the whole loop, so a case depends on the draws before it
 * and is replayed by running the loop from the start.
 */
using System.Buffers.Binary;
using System.Text;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Hostile packs of every kind found so far, generated from a fixed seed: each is refused with a message (a
/// mutated archive may also still be whole and open); nothing throws and nothing hangs.
/// </summary>
// Opened packs are the whole process's resources while open.
[Collection(OneAtATime.Name)]
public sealed class HostilePackFuzzTests : IDisposable
{
    readonly TestEngine game = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-packfuzz-").FullName;

    public void Dispose()
    {
        ContentBundle.UnloadAll();
        game.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// These three texts make up a pack that passes: the manifest lists scene S, and S instances
    /// the template Fz/Rock. Most kinds keep some of them and spoil one thing.
    /// </summary>
    const string Manifest = """{"format": 1, "name": "fuzz_pack", "scenes": ["S"]}""";
    const string Scene = """{"objects": [{"name": "A", "components": [{"type": "Slider", "fields": {"maxValue": 3}}]}, {"template": "Fz/Rock"}]}""";
    const string Rock = """{"name": "Rock", "children": [{"name": "Pebble"}]}""";

    /// <summary>
    /// Sorted because the file system promises no order, and the seeded index must pick the same
    /// name on each run. Slashes are made uniform to match entry names in a zip.
    /// </summary>
    static readonly string[] GameNames = Directory.EnumerateFiles(Resources.ContentRoot, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(Resources.ContentRoot, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
    static readonly string[] Extensions = [".json", ".txt", ".png", ".wav", ".ogg", ".jpg", ".ttf", ".JSON", ".Txt"];
    /// <summary>
    /// Parent steps, absolute and drive paths, backslashes, and empty or dot segments. The last is
    /// an ordinary relative path to a .dll, which has to be refused as well.
    /// </summary>
    static readonly string[] Escapes = ["../x.json", "/abs.json", "a\\b.json", "c:x.json", "a/./b.json", "a//b.json", "..\\..\\x.json", "Scenes/../../x.json", "bin/Plugin.dll"];

    string Pack(int i, params (string path, string text)[] entries) => TestBundles.Raw(dir, "p" + i, entries);

    [Fact]
    public void HostilePacks_AreRefusedWithAMessage_AndNeverThrow()
    {
        // Adding or removing a draw anywhere in the loop changes the cases that come after it.
        var m = new Mutator(14);
        var validFile = Pack(-1, ("bundle.json", Manifest), ("Scenes/S.json", Scene), ("Fz/Rock.json", Rock));
        // The unspoiled pack has to be accepted, or the refusals below would prove nothing about
        // the damage.
        Assert.Null(ContentBundle.Check(validFile));
        var valid = File.ReadAllBytes(validFile);
        for (int i = 0; i < 180; i++)
        {
            // 180 is 22 rounds of eight and four more, so kinds 0 to 3 get 23 cases and the others
            // 22.
            int kind = i % 8;
            string file;
            switch (kind)
            {
                case 0:
                    file = Path.Combine(dir, "p" + i);
                    // One to six mutations. The 1 + matters, since Mutator.Bytes takes 0 to mean
                    // that it picks the number itself.
                    File.WriteAllBytes(file, m.Bytes(valid, 1 + m.Next(6)));
                    break;
                case 1:
                    // The remainder closes the ring: with a length of 3, T0 uses T1, T1 uses T2
                    // and T2 uses T0; with a length of 1, T0 uses itself.
                    int len = 1 + m.Next(4);
                    var cycle = Enumerable.Range(0, len).Select(k => ($"Fz/T{k}.json", $$"""{"name": "T{{k}}", "children": [{"template": "Fz/T{{(k + 1) % len}}"}]}""")).ToArray();
                    file = Pack(i, [("bundle.json", Manifest), ("Scenes/S.json", """{"objects": [{"template": "Fz/T0"}]}"""), .. cycle]);
                    break;
                case 2:
                    // Works on a copy, because later cases start from the same valid bytes.
                    var lie = (byte[])valid.Clone();
                    var at = CentralRecords(lie).ToArray();
                    var (local, central) = at[m.Next(at.Length)];
                    int field = m.Next(3); // CRC, packed size, size
                    // Either a number below 65,536 or one of the three largest 32-bit values,
                    // where adding to a size can overflow.
                    uint value = m.Next(2) == 0 ? (uint)m.Next(1 << 16) : uint.MaxValue - (uint)m.Next(3);
                    // The three fields lie four bytes apart from byte 16 here and from byte 14 in
                    // the local header. Half the cases change both, so the headers agree on the
                    // false value; the others leave them contradicting each other.
                    BinaryPrimitives.WriteUInt32LittleEndian(lie.AsSpan(central + 16 + field * 4), value);
                    if (m.Next(2) == 0) BinaryPrimitives.WriteUInt32LittleEndian(lie.AsSpan(local + 14 + field * 4), value);
                    file = Path.Combine(dir, "p" + i);
                    File.WriteAllBytes(file, lie);
                    break;
                case 3:
                    var own = GameNames[m.Next(GameNames.Length)];
                    // Resources are asked for without an extension, so the stem with a different
                    // extension, or in lower case, still collides.
                    var stem = Path.ChangeExtension(own, null);
                    var name = stem + Extensions[m.Next(Extensions.Length)];
                    if (m.Next(2) == 0) name = name.ToLowerInvariant();
                    file = Pack(i, ("bundle.json", Manifest), ("Scenes/S.json", Scene), ("Fz/Rock.json", Rock), (name, "{}"));
                    break;
                case 4:
                    // One scene lists too many objects outright, one asks for a huge terrain in a
                    // few bytes, and one lists only 400 objects that grow through Fz/Wide, with
                    // 200 children each, to over 80,000.
                    var many = m.Next(3) switch
                    {
                        0 => "{\"objects\": [" + string.Join(",", Enumerable.Repeat("{}", SceneLimits.Default.MaxObjects + 1 + m.Next(1000))) + "]}",
                        1 => """{"objects": [{"name": "G", "components": [{"type": "Terrain", "fields": {"resolution": 40000}}]}]}""",
                        _ => "{\"objects\": [" + string.Join(",", Enumerable.Repeat("""{"template": "Fz/Wide"}""", 400)) + "]}",
                    };
                    var wide = "{\"name\": \"W\", \"children\": [" + string.Join(",", Enumerable.Repeat("{}", 200)) + "]}";
                    file = Pack(i, ("bundle.json", Manifest), ("Scenes/S.json", many), ("Fz/Wide.json", wide));
                    break;
                case 5:
                    file = Pack(i, ("bundle.json", Manifest), ("Scenes/S.json", Scene), ("Fz/Rock.json", Rock), (Escapes[m.Next(Escapes.Length)], "{}"));
                    break;
                case 7:
                    // Every file within its limits, the whole over the pack's budget.
                    if (m.Next(2) == 0)
                    {
                        // Gives 600 to 1025 points a side. Rounding the division down and adding
                        // at least one puts the sum over the budget, whatever the side.
                        int res = 600 + m.Next(426);
                        int count = (int)(ContentLimits.Default.TerrainPoints / ((long)res * res)) + 1 + m.Next(3);
                        var grounds = Enumerable.Range(0, count).Select(k => $$$"""{"name": "G{{{k}}}", "components": [{"type": "Terrain", "fields": {"resolution": {{{res}}}}}]}""");
                        file = Pack(i, ("bundle.json", Manifest), ("Scenes/S.json", "{\"objects\": [" + string.Join(",", grounds) + "]}"));
                    }
                    else
                    {
                        // Stays one to 5000 objects under the limit for a single scene, so only
                        // the total over all scenes can be the reason for refusal.
                        int per = SceneLimits.Default.MaxObjects - 1 - m.Next(5000);
                        int scenes = (int)(ContentLimits.Default.Objects / per) + 1;
                        var crowd = "{\"objects\": [" + string.Join(",", Enumerable.Repeat("{}", per)) + "]}";
                        var names = string.Join(", ", Enumerable.Range(0, scenes).Select(k => $"\"S{k}\""));
                        // The manifest names the same scenes that are packed, so a missing or
                        // unlisted scene cannot be what gets the pack refused.
                        file = Pack(i, [("bundle.json", $$"""{"format": 1, "name": "fuzz_pack", "scenes": [{{names}}]}"""), .. Enumerable.Range(0, scenes).Select(k => ($"Scenes/S{k}.json", crowd))]);
                    }
                    break;
                // Only kind 6 arrives here. The distance runs from 1e6 to 3e38 with either sign,
                // which is still below the largest float, so the number itself can be read.
                default:
                    // Small scenes that pass every count, with a body the physics cannot take.
                    var far = (m.Next(2) == 0 ? "-" : "") + (1 + m.Next(3)) + "e" + (6 + m.Next(33));
                    var body = m.Next(2) == 0 ? """{"type": "Rigidbody"}, """ : "";
                    // Sizes and scales drop the minus sign, so they are refused for being huge and
                    // not for being negative. Case 3 has ordinary numbers, but all its vertices
                    // have y = 0, so the moving body encloses no volume.
                    var bad = m.Next(5) switch
                    {
                        0 => $$$"""{"name": "M", "position": [{{{far}}}, 0, 0], "components": [{{{body}}}{"type": "MeshCollider", "fields": {"vertices": [[0,0,0],[1,0,0],[0,0,1],[0,1,0]], "triangles": [0,1,2, 0,1,3]}}]}""",
                        1 => $$$"""{"name": "B", "components": [{{{body}}}{"type": "BoxCollider", "fields": {"size": [1, {{{far.TrimStart('-')}}}, 1]}}]}""",
                        2 => $$$"""{"name": "H", "components": [{"type": "Rigidbody"}, {"type": "MeshCollider", "fields": {"vertices": [[0,0,0],[{{{far}}},0,0],[1,0,0],[0,0,1]], "triangles": [0,2,3, 1,2,3]}}]}""",
                        3 => $$$"""{"name": "F", "components": [{"type": "Rigidbody"}, {"type": "MeshCollider", "fields": {"vertices": [[0,0,0],[1,0,0],[2,0,0],[0,0,{{{1 + m.Next(9)}}}]], "triangles": [0,1,3, 1,2,3]}}]}""",
                        _ => $$$"""{"name": "S", "scale": [{{{far.TrimStart('-')}}}, 1, 1], "children": [{"name": "C", "components": [{{{body}}}{"type": "SphereCollider"}]}]}""",
                    };
                    file = Pack(i, ("bundle.json", Manifest), ("Scenes/S.json", "{\"objects\": [" + bad + "]}"));
                    break;
            }

            string? error;
            using (Log.Capture())
            {
                error = ContentBundle.Check(file);
                var bundle = ContentBundle.LoadFromFile(file);
                // Compares both ways: a pack that passes Check must load, and one that fails it
                // must not.
                Assert.True((error == null) == (bundle != null), $"case {i}: Check and LoadFromFile disagree ({error})");
                // Mutated archives can still open, and one left loaded would add its resources to
                // the cases after it.
                bundle?.Unload(true);
            }
            // Kind 0 is left out because a mutation may leave the pack's content intact.
            if (kind != 0) Assert.True(error != null, $"case {i} (kind {kind}) was accepted");
        }
    }

    /// <summary>
    /// Finds the directory records by signature and pairs each with the local header offset stored
    /// at its byte 42. The valid pack has three entries and so gives three pairs.
    /// </summary>
    static IEnumerable<(int local, int central)> CentralRecords(byte[] zip)
    {
        for (int i = 0; i + 46 < zip.Length; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x02014b50)
                yield return ((int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i + 42)), i);
    }
}
