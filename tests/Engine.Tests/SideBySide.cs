using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Two runtimes at once, each made and driven on a thread of its own, for tests that they keep apart.</summary>
public static class SideBySide
{
    /// <summary>
    /// Runs <paramref name="body"/> on two threads (0 and 1), each with its runtime; the barrier holds them in step.
    /// A body that fails drops out so the other is not left waiting, and the failure is the test's.
    /// </summary>
    public static void Run(Action<int, Runtime, Barrier> body)
    {
        using var together = new Barrier(2);
        var errors = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            var rt = new Runtime();
            try { body(i, rt, together); }
            catch (Exception e) { errors[i] = e; together.RemoveParticipant(); }
            finally { rt.Shutdown(); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a run's thread did not finish");
        Assert.All(errors, e => Assert.Null(e));
    }
}
