/*
 * Checks that the warm-up compiles methods ahead of use, by counting what the runtime compiles on
 * the test's own thread around a first call, and that the list of shipped assemblies takes in the
 * engine and physics but not the framework.
 */
using System.Runtime;
using System.Runtime.CompilerServices;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public class CodeWarmupTests
{
    // Called nowhere else, so its first call here would be its first compile.
    static class FirstCalledAfterTheWarmup
    {
        /// <summary>
        /// Inlined into the test, the method would need no compile of its own and the count would
        /// prove nothing.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int[] xs)
        {
            int s = 0;
            foreach (var x in xs) s += x;
            return s;
        }
    }

    // Kinds of method that cannot be compiled ahead: skipped, not thrown over.
    abstract class Shapes<T>
    {
        /// <summary>
        /// An abstract method has no body to compile, and Convert leaves both T and TOut open.
        /// </summary>
        public abstract T Make();
        public static TOut Convert<TOut>(T x) => (TOut)(object)x!;
    }

    [Fact]
    public void WarmedMethod_RunsWithoutCompilingOnTheCallersThread()
    {
        int[] xs = [1, 2, 3];
        var warmup = CodeWarmup.Start([typeof(CodeWarmupTests).Assembly]);
        // Join returns false on a timeout, so a stuck warm-up fails here and does not hang the
        // run.
        Assert.True(warmup.Join(TimeSpan.FromMinutes(2)), "the warm-up never finished");

        // The count covers the current thread only, so compiles on other threads do not disturb
        // the difference.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = FirstCalledAfterTheWarmup.Sum(xs);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(6, sum);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void Shipped_IsTheEngineThePhysicsAndWhatIsBuiltOnThem_NotTheFramework()
    {
        var names = CodeWarmup.Shipped().Select(a => a.GetName().Name).ToList();
        Assert.Contains("TaigaEngine", names);
        Assert.Contains("Jitter2", names);
        Assert.Contains("Engine.Tests", names);
        Assert.DoesNotContain(names, n => n!.StartsWith("System", StringComparison.Ordinal) || n == "mscorlib" || n!.StartsWith("SharpGLTF", StringComparison.Ordinal));
        // This assembly holds the open generic Shapes, so a positive count shows that Prepare got
        // past it and still compiled other methods.
        Assert.True(CodeWarmup.Prepare(typeof(Shapes<>).Assembly) > 0);
    }
}
