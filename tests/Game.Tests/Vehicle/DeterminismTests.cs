/*
 * Compares the final car state of one fixed drive, run twice in this process and once in each of
 * two child processes. ScriptedDrive.Run drives the car with scripted keys and returns its state
 * as text; StartDrive launches this assembly with ScriptedDrive.Command, and Finish collects the
 * child's output. The texts carry raw float bits, so a difference in the last bit fails the test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

/// <summary>
/// Replays stand on this: the same keys on the same ground give the same car, to the last bit, in the same
/// process and in fresh ones.
/// </summary>
public class DeterminismTests
{
    /// <summary>
    /// The first rig is disposed before the second is built, so state left behind in statics would
    /// show up as a difference.
    /// </summary>
    [Fact]
    public void TheSameScriptedDrive_TwiceInOneProcess_EndsInBitIdenticalCarStates()
    {
        var first = ScriptedDrive.Run();
        var second = ScriptedDrive.Run();
        Assert.Equal(first, second);
    }

    [Fact]
    public void TheSameScriptedDrive_InTwoFreshProcesses_EndsInTheStateOfThisOne()
    {
        var here = ScriptedDrive.Run();
        // Fresh processes start with their own statics, string hashes and JIT; both run at once.
        var a = StartDrive();
        var b = StartDrive();
        Assert.Equal(here, Finish(a));
        Assert.Equal(here, Finish(b));
    }

    static Process StartDrive()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(DeterminismTests).Assembly.Location);
        // The child is told what to do by this argument alone, and its standard output must hold
        // nothing but the state text.
        psi.ArgumentList.Add(ScriptedDrive.Command);
        return Process.Start(psi)!;
    }

    static string Finish(Process p)
    {
        using (p)
        {
            // Standard error is read in the background while standard output is read to its end.
            // Reading them one after the other could deadlock once the child fills the pipe nobody
            // is reading.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the drive did not finish in a minute");
            Assert.True(p.ExitCode == 0, "the drive failed: " + err.Result);
            // Brings line endings and the trailing newline into the form State returns, so only
            // the numbers can differ.
            return output.ReplaceLineEndings("\n").TrimEnd('\n');
        }
    }
}

/// <summary>A drive by held keys over rolling ground, mud and gear changes; ends in the car's state as text.</summary>
internal static class ScriptedDrive
{
    public const string Command = "scripted-drive";

    public static string Run()
    {
        using var rig = new CarRig((x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.07f)).Spawn("Hammer", engine: 11);
        var keys = ScriptedInput.Install();
        // Spawn turns external input on; it has to be off here so the controller reads the
        // scripted keys.
        rig.Rcc.externalInput = false;
        // Presses the keys, runs the time at 60 steps a second and releases them, so no key
        // carries over into the next stretch.
        void Hold(float seconds, params Key[] held)
        {
            foreach (var k in held) keys.SetKey(k, true);
            rig.Seconds(seconds);
            foreach (var k in held) keys.SetKey(k, false);
        }
        Hold(2, Key.W);
        Hold(3, Key.W, Key.D);
        rig.Offroad.LowGear();
        Hold(2, Key.W, Key.A);
        // Sets the mud flag directly, so the drive does not depend on reaching a volume.
        rig.Offroad.inDirt = true;
        rig.Offroad.DiffLock();
        Hold(2, Key.W);
        Hold(3, Key.S);
        rig.Seconds(1);
        return State(rig);
    }

    static string State(CarRig rig)
    {
        var s = new StringBuilder();
        void Line(string name, params float[] values)
        {
            s.Append(name);
            // Writes each number as readable text and as its bits in hex, so 1 becomes 1#3f800000.
            // The invariant culture keeps the text independent of the machine's locale.
            foreach (var v in values)
                s.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture))
                    .Append('#').Append(BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture));
            s.Append('\n');
        }
        var t = rig.Car.transform;
        Line("position", t.position.X, t.position.Y, t.position.Z);
        Line("rotation", t.rotation.X, t.rotation.Y, t.rotation.Z, t.rotation.W);
        Line("velocity", rig.Body.velocity.X, rig.Body.velocity.Y, rig.Body.velocity.Z);
        Line("spin", rig.Body.angularVelocity.X, rig.Body.angularVelocity.Y, rig.Body.angularVelocity.Z);
        Line("engine", rig.Rcc.engineRPM, rig.Rcc.currentGear, rig.Rcc.reverse ? 1 : 0);
        foreach (var w in rig.Rcc.Wheels)
        {
            var c = w.wheelCollider;
            c.GetWorldPose(out Vector3 p, out Quaternion q);
            Line("wheel " + w.sceneObject.name, c.rpm, c.suspensionCompression, c.steerAngle, p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W);
        }
        return s.ToString().TrimEnd('\n');
    }
}
