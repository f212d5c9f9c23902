/*
 * Checks that the replay reader refuses bad files with a fitting reason and still reads good ones
 * exactly. Good builds a small valid run, With edits its JSON and signs it again through Signed
 * and SignRaw, and Hostile picks the edit by name. The resulting files go through
 * Replays.WatchFile, a separate headless game process, or a menu started with the replay option,
 * while the last tests call ReplayFile.Parse directly. Good takes its car from PlayerData, so a
 * MenuGame is booted before any file is built.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Tests;
using Game.Tests.Menu;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Fuzz;

/// <summary>
/// Replay files made to hurt: each carries a check that matches (anyone can compute one), so only the reading
/// itself stands between them and the game. Each is refused with its reason, quickly and in bounded memory.
/// </summary>
public class HostileReplayTests
{
    /// <summary>
    /// Both events lie inside the 3 frames, and the second step holds extreme values that are still
    /// allowed: a brake of 10 000 and a steer of -1. A test that changes one thing can therefore
    /// blame the refusal on that change.
    /// </summary>
    static ReplayFile Good() => new()
    {
        pack = 0, chapter = 0, mission = 0, scene = "Level_Forest", car = PlayerData.carInformation.carInfo[0].type,
        outcome = "quit", frames = 3, steps = { new ReplayStep(1f, 0f, 0.25f, false), new ReplayStep(0.5f, 10_000f, -1f, true) },
        events = { (1, InputActions.DiffLock), (2, "WinchHook 1.5 20 -3") },
    };

    /// <summary>The file as its author would sign it: the SHA-256 of the text with an empty check.</summary>
    internal static string Signed(string text)
    {
        // Throws on text that is not JSON or whose root is not an object. The mutation test relies
        // on this and then keeps the text unsigned.
        var o = JsonNode.Parse(text)!.AsObject();
        o["check"] = "";
        // Indented output is required: it writes a space after the colon, and SignRaw looks for
        // exactly that form. In compact output the hash would never be put in.
        return SignRaw(o.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Works on plain text, not on a JSON tree, so a file with the same key twice can be signed as
    /// it stands. The text must already hold an empty check.
    /// </summary>
    static string SignRaw(string blank)
    {
        // The indented writer uses the platform's line endings, so they are turned into "\n"
        // before hashing and the check comes out the same everywhere.
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(blank.ReplaceLineEndings("\n"))));
        return blank.Replace("\"check\": \"\"", "\"check\": \"" + hash + "\"", StringComparison.Ordinal);
    }

    /// <summary>
    /// JSON numbers cannot be NaN or infinite. Cases that need such values put them in the packed
    /// steps or in an event's text, and the end point uses double.MaxValue, which is beyond what a
    /// float holds.
    /// </summary>
    static string With(Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Good().ToJson())!.AsObject();
        change(o);
        return Signed(o.ToJsonString());
    }

    static string Gzip(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The gzip stream has to be disposed before ms is read, because its last block and trailer
        // are written only then. leaveOpen keeps that from closing ms.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(raw);
        return Convert.ToBase64String(ms.ToArray());
    }

    static byte[] Step(float throttle, float brake, float steer)
    {
        // One packed step takes 13 bytes: three floats at 0, 4 and 8, then a single byte for the
        // flag, left at zero here.
        var b = new byte[13];
        BitConverter.TryWriteBytes(b.AsSpan(0), throttle);
        BitConverter.TryWriteBytes(b.AsSpan(4), brake);
        BitConverter.TryWriteBytes(b.AsSpan(8), steer);
        return b;
    }

    /// <summary>
    /// Cases that pack a single step also set stepCount to 1, so the count agrees and the value
    /// itself is what gets refused. The gzip bomb keeps Good's count of 2, which stands for only 26
    /// bytes. The wrapping count gives 4 294 967 300 bytes, 4 more than 2^32, so a 32-bit size
    /// would come out as 4. The last kind returns filler, since a string cannot carry broken UTF-8
    /// and the test writes raw bytes instead. A misspelt kind throws.
    /// </summary>
    static string Hostile(string kind) => kind switch
    {
        "duplicate key" => SignRaw(Good().ToJson().Replace("\"check\": \"" + JsonNode.Parse(Good().ToJson())!["check"] + "\"", "\"check\": \"\"", StringComparison.Ordinal)
            .Replace("\"frames\": 3,", "\"frames\": 3,\n  \"frames\": 900000,", StringComparison.Ordinal)),
        // 330 382 100 × 13 bytes wraps a 32-bit size round to a few bytes.
        "wrapping step count" => With(o => o["stepCount"] = 330_382_100),
        "ten million steps" => With(o => o["stepCount"] = 10_000_000),
        // 64 MB of zeros behind a count of two steps: inflated, it would never stop.
        "gzip bomb" => With(o => o["steps"] = Gzip(new byte[64 * 1024 * 1024])),
        "NaN pedal" => With(o => { o["stepCount"] = 1; o["steps"] = Gzip(Step(float.NaN, 0f, 0f)); }),
        "infinite steering" => With(o => { o["stepCount"] = 1; o["steps"] = Gzip(Step(1f, 0f, float.PositiveInfinity)); }),
        "steering past full lock" => With(o => { o["stepCount"] = 1; o["steps"] = Gzip(Step(1f, 0f, 7f)); }),
        "winch at NaN" => With(o => o["events"] = new JsonArray(new JsonArray(1, "WinchHook NaN 0 0"))),
        "winch far away" => With(o => o["events"] = new JsonArray(new JsonArray(1, "WinchHook 1e30 0 0"))),
        "unknown action" => With(o => o["events"] = new JsonArray(new JsonArray(1, "Format C:"))),
        "endless pause" => With(o => o["events"] = new JsonArray(new JsonArray(1, "Pause 2000000000"))),
        "action after the end" => With(o => o["events"] = new JsonArray(new JsonArray(int.MaxValue, InputActions.DiffLock))),
        "upgrade at the integer limit" => With(o => o["upgrades"]!["engine"] = int.MaxValue),
        "negative upgrade" => With(o => o["upgrades"]!["brake"] = int.MinValue),
        "frames at the integer limit" => With(o => o["frames"] = int.MaxValue),
        "steering type out of range" => With(o => o["settings"]!["steeringType"] = 77),
        "NaN end" => With(o => o["end"] = new JsonArray(0, double.MaxValue, 0)),
        "text that is not UTF-8" => "\u00ff",
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Each reason is a piece of the message, specific enough to show that the intended rule
    /// refused the file and not an earlier one. The cap of 180000 steps is an hour at 50 steps a
    /// second.
    /// </summary>
    [Theory]
    [InlineData("duplicate key", "is damaged")]
    [InlineData("wrapping step count", "longer than a replay can be")]
    [InlineData("ten million steps", "at most 180000, an hour")]
    [InlineData("gzip bomb", "more steps than its step count")]
    [InlineData("NaN pedal", "step 0 drives with NaN")]
    [InlineData("infinite steering", "step 0 drives with")]
    [InlineData("steering past full lock", "step 0 drives with")]
    [InlineData("winch at NaN", "the winch hooks at 'WinchHook NaN 0 0'")]
    [InlineData("winch far away", "the winch hooks at")]
    [InlineData("unknown action", "which the game never records")]
    [InlineData("endless pause", "which the game never records")]
    [InlineData("action after the end", "an action at frame 2147483647 of 3")]
    [InlineData("upgrade at the integer limit", "its engine upgrade is 2147483647")]
    [InlineData("negative upgrade", "its brake upgrade is -2147483648")]
    [InlineData("frames at the integer limit", "longer than a replay can be")]
    [InlineData("steering type out of range", "no steering type (77)")]
    [InlineData("NaN end", "a point at")]
    [InlineData("text that is not UTF-8", "is damaged")]
    public void HostileReplayFile_IsRefused_WithItsReason(string kind, string reason)
    {
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        var file = Path.Combine(game.DataDir, "hostile.replay");
        var text = Hostile(kind);
        // 0xFF and 0xFE occur nowhere in valid UTF-8, so these four bytes cannot be decoded as
        // text.
        File.WriteAllBytes(file, kind == "text that is not UTF-8" ? [0x7B, 0xFF, 0xFE, 0x7D] : Encoding.UTF8.GetBytes(text));
        // Read after the text is built, so the 64 MB array behind the gzip bomb is not charged to
        // the reader.
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.False(Replays.WatchFile(file, out var problem));

        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.True(log.Contains("Replay refused: ", LogLevel.Error));
        // A refusal must leave nothing half started: no replay being watched and the preferences
        // not frozen.
        Assert.Null(Replays.Watching);
        Assert.False(Preferences.Frozen);
        // The counter adds up everything this thread allocated, including what was already
        // collected, so short-lived buffers count as well.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 256L * 1024 * 1024, "refusing it took more than 256 MB");
    }

    /// <summary>
    /// These devices never end and have no real length to check beforehand, so the cap has to work
    /// on the bytes actually read.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void EndlessDevice_AsAReplay_IsRefusedAtTheSizeCap(string device)
    {
        // On a system without the device the test passes without checking anything.
        if (!File.Exists(device)) return;
        using var game = new MenuGame().Boot();
        using var log = Log.Capture();
        Assert.False(Replays.WatchFile(device, out var problem));
        Assert.Contains("larger than a replay can be", problem, StringComparison.Ordinal);
    }

    /// <summary>Three gigabytes of zeros behind a count of two steps, a few megabytes once packed.</summary>
    static string ThreeGigabyteBomb()
    {
        // One block of 1 MiB is written 3072 times, which makes 3 GiB without the test ever
        // holding more than the block and the packed result.
        var zeros = new byte[1 << 20];
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int i = 0; i < 3 * 1024; i++) gz.Write(zeros);
        var steps = Convert.ToBase64String(ms.ToArray());
        return With(o => o["steps"] = steps);
    }

    [Theory]
    [InlineData("device", "larger than a replay can be")]
    [InlineData("bomb", "more steps than its step count")]
    [InlineData("NaN pedal", "step 0 drives with NaN")]
    [InlineData("wrapping step count", "longer than a replay can be")]
    public void TheGame_Headless_RefusesAHostileReplay_WithExitCode2(string kind, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("tt-hostile").FullName;
        string file = "/dev/zero";
        if (kind != "device")
        {
            file = Path.Combine(dir, "hostile.replay");
            // The game booted here serves only to build the text and is disposed before the real
            // one starts in its own process.
            using (new MenuGame().Boot()) File.WriteAllText(file, kind == "bomb" ? ThreeGigabyteBomb() : Hostile(kind));
        }
        // The child gets a data folder inside the temporary directory, so it does not share one
        // with the tests.
        var (code, output) = RunGame("--headless", "--data-dir", Path.Combine(dir, "data"), "--replay", file);
        Assert.Equal(2, code);
        Assert.Contains("Replay refused: ", output, StringComparison.Ordinal);
        Assert.Contains(reason, output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("NaN pedal", "step 0 drives with NaN")]
    [InlineData("gzip bomb", "more steps than its step count")]
    public void TheGame_InTheWindow_TellsWhyAHostileReplayWasRefused_InTheMenu(string kind, string reason)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tt-hostile").FullName, "hostile.replay");
        // Hostile needs a booted game for the car list. That game is gone before the one under
        // test is created.
        using (new MenuGame().Boot()) File.WriteAllText(file, Hostile(kind));
        using var game = new MenuGame();
        // Set between creating the game and booting it: the options need its DataDir, and Boot has
        // to find the replay option already in place.
        LaunchOptions.Current = new LaunchOptions { DataDir = game.DataDir }.With(Replays.ReplayOption, file);
        game.Boot();
        Assert.True(game.StepUntil(() => MenuGame.Shown("NoticePanel")), "no notice in the menu");
        Assert.Equal("ABOUT THIS REPLAY", MenuGame.TextOf("NoticeTitle"));
        Assert.Contains(reason, MenuGame.TextOf("NoticeText"), StringComparison.Ordinal);
        // Unlike the headless run, which exits with code 2, the game in the window stays open so
        // the player can read the notice.
        Assert.False(Runtime.Current.QuitRequested);
        Assert.Null(Replays.Watching);
    }

    static (int code, string output) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while this thread drains standard output.
        // Reading them one after the other could hang both processes once the unread pipe is full.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not quit");
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void GoodFile_WithTheLevelsSettlingBrake_StillReads()
    {
        using var game = new MenuGame().Boot();
        var r = ReplayFile.Parse(Good().ToJson(), "good");
        // Shows that the pedal check has room for a brake far above 1. Limiting it to 1 would
        // refuse this file.
        Assert.Equal(10_000f, r.steps[1].brake);
        Assert.Equal(2, r.events.Count);
    }

    /// <summary>Random runs as the game records them read back exactly; one value out of range anywhere and the file is refused.</summary>
    [Fact]
    public void RandomRuns_ReadBackExactly_AndOneBadValueAnywhere_IsRefused()
    {
        using var game = new MenuGame().Boot();
        // A fixed seed gives the same runs each time, so the number in "case 17" is enough to find
        // a failure again.
        var rng = new Random(5150);
        // The last two are finite, so a check for NaN and infinity alone would let them through.
        // Each value is out of range for throttle, brake and steer alike.
        float[] bad = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e20f, -3e38f];
        for (int i = 0; i < 60; i++)
        {
            var run = Good();
            run.steps.Clear();
            int n = 1 + rng.Next(400);
            for (int k = 0; k < n; k++)
                run.steps.Add(new ReplayStep(rng.NextSingle(), rng.Next(20) == 0 ? 10_000f : rng.NextSingle(), rng.NextSingle() * 2f - 1f, rng.Next(2) == 0));
            // With as few as one step, the 50 extra frames keep Good's events at frames 1 and 2
            // inside the run.
            run.frames = n + 50;
            var back = ReplayFile.Parse(run.ToJson(), "case " + i);
            // Compared without tolerance: each float must survive packing and reading unchanged.
            Assert.Equal(run.steps, back.steps);
            Assert.Equal(run.events, back.events);

            int at = rng.Next(n), field = rng.Next(3);
            var s = run.steps[at];
            float v = bad[rng.Next(bad.Length)];
            // The same run has just been read back without complaint, so this one replaced field
            // is the only possible cause of the refusal below.
            run.steps[at] = field switch { 0 => s with { throttle = v }, 1 => s with { brake = v }, _ => s with { steer = v } };
            var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(run.ToJson(), "case " + i));
            // The message must name the damaged step, which shows that steps are checked at every
            // position and not just at the start.
            Assert.Contains($"step {at} drives with", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>Seeded mutations of a signed file, signed again: refused with a reason, or read with sane values; never anything else.</summary>
    [Fact]
    public void MutatedSignedReplays_AreRefusedOrReadSane_NeverThrowOtherwise()
    {
        using var game = new MenuGame().Boot();
        var good = Good().ToJson();
        var m = new Mutator(2207);
        for (int i = 0; i < 400; i++)
        {
            // Each case mutates the same good text, so changes do not pile up from one case to the
            // next.
            var text = m.Json(good);
            // A mutation the signing cannot parse goes in unsigned.
            try { text = Signed(text); }
            catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException) { }
            // Two outcomes are accepted: a ReplayException, or a replay whose values pass these
            // checks. The checks sit inside the try, so a failed one also reaches the general
            // catch.
            try
            {
                var r = ReplayFile.Parse(text, "case " + i);
                Assert.InRange(r.steps.Count, 0, ReplayFile.MaxSteps);
                Assert.All(r.steps, s => Assert.True(float.IsFinite(s.throttle) && float.IsFinite(s.brake) && MathF.Abs(s.steer) <= 1f));
                Assert.InRange(r.engineUpgrade, 0, UpgradeController.MaxLevel);
                Assert.True(float.IsFinite(r.end.X) && float.IsFinite(r.end.Y) && float.IsFinite(r.end.Z));
            }
            catch (ReplayException) { }
            catch (Exception e)
            {
                // Adds the case number and the whole text to the failure, so the offending file
                // can be looked at directly.
                Assert.Fail($"case {i}: {e.GetType().Name}: {e.Message}\n{text}");
            }
        }
    }
}
