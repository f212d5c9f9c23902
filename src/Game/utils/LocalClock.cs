/// <summary>The machine's local time, read in this one place (the day and night, the daily reward and picture names).</summary>
public static class LocalClock
{
#pragma warning disable RS0030 // the one place that reads the machine's clock
    public static DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
