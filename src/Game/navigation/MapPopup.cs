/*
 * Projects the car's and the finish's world positions through the map camera to place their marks,
 * once per Show, so the marks don't follow a car that moves while the map is open.
 */
using System.Numerics;
using TaigaEngine;

/// <summary>The level's map: a top-down camera with marks for the car and the finish, placed when shown.</summary>
[NeedsSibling(typeof(Popup))]
public class MapPopup : Component
{
    DrivingLevelRef level;
    Popup? _popup;
    [Required] public Camera? MapCamera;
    [Required] public RectTransform? PlayerMark;
    [Required] public RectTransform? TargetMark;
    public Transform? Player;
    public Transform? Target;
    public float multipli = 1.3f;

    Popup? popup => _popup ??= GetComponent<Popup>();

    public override void OnFirstFrame()
    {
        // Goes through this class's Close, so the map camera is switched off along with the popup.
        if (popup != null && popup.closeOnAwake) Close();
    }

    public void Show()
    {
        popup?.Show();
        // Looked up again at each opening; a null result leaves that mark where it was.
        Player = level.Get()?.CarTransform;
        Target = SceneObject.FindWithTag("Finish")?.transform;
        if (MapCamera == null) return;
        if (PlayerMark != null && Player != null)
        {
            var p = MapCamera.WorldToScreenPoint(Player.position);
            // Depth is dropped; at 1.3, screen point (400, 300) becomes (520, 390).
            PlayerMark.anchoredPosition = new Vector2(p.X, p.Y) * multipli;
            // Yaw 90 leaves the mark unrotated; yaw 0 turns it by 90 degrees.
            PlayerMark.transform.localEulerAngles = new Vector3(0, 0, 90f - Player.eulerAngles.Y);
        }
        if (TargetMark != null && Target != null)
        {
            var t = MapCamera.WorldToScreenPoint(Target.position);
            TargetMark.anchoredPosition = new Vector2(t.X, t.Y) * multipli;
        }
    }

    public void Close()
    {
        popup?.Close();
        if (MapCamera != null) MapCamera.enabled = false;
    }
}
