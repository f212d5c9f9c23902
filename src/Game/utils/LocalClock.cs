using TaigaEngine;

/// <summary>The local date and time as the run's clock reads it: the machine's, unless a test holds it still.</summary>
public static class LocalClock
{
    sealed class Source
    {
        internal Func<DateTime> now = Machine;
    }

#pragma warning disable RS0030 // the one place that reads the machine's clock
    static DateTime Machine() => DateTime.Now;
#pragma warning restore RS0030

    public static DateTime Now => RunRegistry.State<Source>().now();

    /// <summary>What this run reads the time from (tests set a clock of their own; null puts the machine's back).</summary>
    public static Func<DateTime> Clock
    {
        get => RunRegistry.State<Source>().now;
        set => RunRegistry.State<Source>().now = value ?? Machine;
    }
}
