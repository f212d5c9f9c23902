/*
 * Holds the exact list of mutable statics that MutableStaticScanTests accepts. The test flattens
 * the groups' members and compares them with what reflection finds in the three assemblies, in
 * both directions: a static found but not listed fails, and so does an entry no longer found. The
 * reasons are only printed with each group's size, so regrouping entries changes no result.
 */
namespace Game.Tests.House;

/// <summary>Each mutable static the engine, the platform and the game still have, grouped by why it is one.</summary>
static class MutableStaticAllowList
{
    /// <summary>
    /// Entries match by ordinal comparison, so each must be spelled as the scan builds it: layer,
    /// colon, type, member, kind. The namespace is left out only when it is TaigaEngine itself,
    /// hence "Log.sink" but "TaigaEngine.Gpu.GpuMeshes.all". Turning a listed field into a property
    /// changes its kind and fails twice, as unexplained and as gone. An entry may stand in one
    /// group only, since a repeat fails too.
    /// </summary>
    public static readonly (string Reason, string[] Members)[] Groups =
    [
        ("Process-wide by nature, one holder for the log: its one file, whether the process writes to its console, and its listeners, which hear every thread's lines (the sound device's and downloads' too)",
        [
            "Engine: Log.sink (process-wide)",
        ]),
        ("Process-wide by nature: the app's choice of window host, set once before the first run",
        [
            "Engine: Boot.WindowHostFactory (property)",
        ]),
        ("Process-wide by nature: the one window's renderer counts and keeps the graphics objects it holds (there is one GL context)",
        [
            "Engine: GpuUse.count (field)",
            "Platform: TaigaEngine.Gpu.GpuMeshes.all (collection)",
            "Platform: TaigaEngine.Gpu.GpuTextures.all (collection)",
        ]),
        ("Process-wide by nature: the packs opened and kept open, and the sources resources are read from, are the process's files (tests of packs run one at a time)",
        [
            "Engine: ContentBundle.opened (collection)",
            "Engine: ContentBundle.residents (collection)",
            "Engine: Resources.sources (collection)",
        ]),
        ("Per thread by nature: the templates being built on this thread, to catch a template that holds itself; the lists the interface's look-ups walk into, reused every frame",
        [
            "Engine: Resources.building (field)",
            "Engine: UiTree.scratch (field)",
            "Engine: UiTree.scratchModals (field)",
        ]),
        ("A cache of the component types by name, built again when the game adds an assembly of its own",
        [
            "Engine: ComponentTypes.byName (field)",
        ]),
        ("Process-wide by nature, one holder each: the native window library's mouse callback and entry points, and the X connection held while the window opens",
        [
            "Platform: DisplayProbe.held (field)",
            "Platform: MouseButtonHook.hook (process-wide)",
        ]),
        ("Process-wide by nature, one holder each: the one sound device's stream, and the one window's fonts, clip and interface size",
        [
            "Platform: SynthStream.open (field)",
            "Platform: UiRenderer.one (process-wide)",
        ]),
    ];
}
