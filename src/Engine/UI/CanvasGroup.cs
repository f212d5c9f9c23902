/*
 * Answers each query by walking from the object itself up through its parents and combining the
 * enabled groups on the way, with no cached result, so a changed field counts at the next query.
 */
namespace TaigaEngine;

/// <summary>Fades and mutes a whole branch of the interface: alpha multiplies every graphic below it.</summary>
public class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    internal static float AlphaOf(SceneObject o)
    {
        float a = 1f;
        for (var t = o.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            // Clamping each factor keeps the product within 0 to 1; two nested groups at 0.5 give
            // 0.25.
            if (g != null && g.enabled) a *= Math.Clamp(g.alpha, 0f, 1f);
        }
        return a;
    }

    internal static bool InteractableOf(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            // One refusing group anywhere up the chain decides; a nearer group set to true cannot
            // override it.
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    internal static bool BlocksRaycasts(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.blocksRaycasts) return false;
        }
        return true;
    }
}
