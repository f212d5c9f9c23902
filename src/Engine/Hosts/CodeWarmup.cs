using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace TaigaEngine;

/// <summary>
/// Compiles the game's own code and the physics' on a background thread while the game starts. Left to itself
/// the runtime compiles a method the first time it runs, on the thread that runs it: the car's first contact
/// with the ground, its first push through a tree, a popup's first showing each stopped one frame of play for
/// several milliseconds.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// What a level runs: the engine, the physics and every loaded assembly built on the engine (the game, the
    /// window's side). The libraries only loading uses (the mesh files' reader) would cost memory and buy nothing.
    /// </summary>
    public static List<Assembly> Shipped()
    {
        var engine = typeof(CodeWarmup).Assembly;
        var physics = typeof(Jitter2.World).Assembly;
        var name = engine.GetName().Name;
        return AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && (a == engine || a == physics || a.GetReferencedAssemblies().Any(r => r.Name == name)))
            .ToList();
    }

    /// <summary>Starts compiling the assemblies on a thread below normal priority; it logs what it did when done.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies)
    {
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            int methods = 0;
            foreach (var a in assemblies) methods += Prepare(a);
            Log.Info("Compiled {0} methods of {1} assemblies ahead of play in {2:F1} s", methods, assemblies.Count, clock.Elapsed.TotalSeconds);
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every method of the assembly that can be compiled without knowing type arguments; the count.</summary>
    public static int Prepare(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        int n = 0;
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            // An open generic's code depends on its arguments: it is compiled when they are known.
            if (type.ContainsGenericParameters) continue;
            MethodBase[] methods;
            try { methods = [.. type.GetMethods(All), .. type.GetConstructors(All)]; }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { continue; }
            foreach (var m in methods)
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m is ConstructorInfo) continue;
                if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    n++;
                }
                // A method that cannot be compiled ahead (an unusual signature) is compiled when first called, as before.
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or FileNotFoundException or BadImageFormatException)
                {
                }
            }
        }
        return n;
    }
}
