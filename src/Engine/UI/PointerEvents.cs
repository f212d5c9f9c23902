using System.Numerics;

namespace TaigaEngine;

/// <summary>What a pointer event handler learns: where the finger is, how it moved, what it pressed.</summary>
public sealed class PointerEventData
{
    /// <summary>0 for the mouse's left button or the first finger.</summary>
    public int pointerId;
    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Wheel movement for scroll events (positive: away from the player).</summary>
    public Vector2 scrollDelta;
    public SceneObject? pointerEnter;
    public SceneObject? pointerPress;
    public SceneObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>The topmost raycast target under the pointer.</summary>
    public SceneObject? hovered;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>
/// Runs callbacks on pointer events over its object (or its children): set in scene data as "triggers"
/// [{"eventID": "PointerEnter", "callback": {"calls": [...]}}], or by code with AddListener.
/// </summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UiEvent<PointerEventData> callback = new();
    }

    public List<Entry> triggers = new();

    public void AddListener(EventTriggerType type, Action<PointerEventData> listener)
    {
        var e = triggers.Find(t => t.eventID == type);
        if (e == null) { e = new Entry { eventID = type }; triggers.Add(e); }
        e.callback.AddListener(listener);
    }

    void Run(EventTriggerType type, PointerEventData data)
    {
        if (!isActiveAndEnabled) return;
        foreach (var t in triggers.ToArray())
            if (t.eventID == type) t.callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);
    public void OnScroll(PointerEventData e) => Run(EventTriggerType.Scroll, e);
}
