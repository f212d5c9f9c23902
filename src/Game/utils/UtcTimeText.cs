/*
 * Puts a time, or a failed request's error, into a Text component on each RunMethod call, with
 * currentType choosing the source. Local mode reads the machine's clock directly; the other modes
 * ask the run's shared TimeSource and write the text from its callback.
 */
using System.Globalization;
using TaigaEngine;

namespace Tarn.Utils;

/// <summary>Shows the local time, the network (UTC) time, or both.</summary>
public class UtcTimeText : RunOnState
{
    public enum TypeTime { local = 0, internet = 1, all = 2 }

    public TypeTime currentType;
    public Text? TimeText;

    sealed class Source
    {
        internal SntpClient? client;
    }

    /// <summary>The run's network time source; from the settings unless set first (tests).</summary>
    public static SntpClient TimeSource
    {
        // Built from the settings on the first read, then kept for the run; after setting null,
        // the next read builds another.
        get => RunRegistry.State<Source>().client ??= SntpClient.FromSettings();
        set => RunRegistry.State<Source>().client = value;
    }

    public UtcTimeText() => RunFrequency = 1f;

    /// <summary>
    /// The invariant culture puts the month first: 5 March 2024, 14:07 reads 03/05/2024 14:07:00.
    /// </summary>
    static string Text(DateTime t) => t.ToString(CultureInfo.InvariantCulture);

    public override void RunMethod()
    {
        // A text assigned beforehand is kept; otherwise the one on this object is used.
        if (TimeText == null) TimeText = GetComponent<Text>();
        switch (currentType)
        {
            case TypeTime.local:
                Show("Local time = " + Text(DateTime.UtcNow.ToLocalTime()));
                break;
            case TypeTime.internet:
                TimeSource.RequestUtcTime(r => Show(r.Success ? "Network time (UTC+0) = " + Text(r.UtcTime) : r.Error));
                break;
            case TypeTime.all:
                TimeSource.RequestUtcTime(r => Show(r.Success
                    ? string.Format(CultureInfo.InvariantCulture, "Network time (UTC+0) = {0}\nTo local time = {1}", Text(r.UtcTime), Text(r.UtcTime.ToLocalTime()))
                    : r.Error));
                // The connection result goes only to the log; the shown text comes from the time
                // request.
                TimeSource.RequestConnection(ok => Log.Info("Connection: " + (ok ? "True" : "False")));
                break;
        }
    }

    void Show(string text)
    {
        // The answer may come after the text went with its scene.
        if (TimeText != null) TimeText.text = text;
    }
}
