namespace TaigaEngine;

/// <summary>
/// Marks the one holder of an owner's state that is the whole process's rather than a run's: the native window
/// and sound libraries' callbacks, the one window's fonts, the log file. Such an owner keeps all of it in one
/// static readonly instance of the marked class, so it is one thing to account for, and the statics scan names it.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ProcessWideAttribute : Attribute;
