using TaigaEngine;

/// <summary>An older chapter button; it only holds its selection.</summary>
public class ChapterSelected : Component
{
    public int packId;
    public int subpackId;
    public SceneObject? GO_to_Deactivate;

    public override void OnFirstFrame() => GetComponent<Button>()?.onClick.AddListener(() => { });
}
