/*
 * Index i of setActiveObj belongs to mission level i, counted from zero. OnCreate makes the
 * selection: a chapter other than the selected one hides its whole object, while the selected one
 * shows a single entry through Init. The remaining methods prepare the children and the array:
 * InstatuateSetActiveObj builds fifteen empty entries, and InitSetActiveObj takes the existing
 * children in the order Sort gives them.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TaigaEngine;

/// <summary>One chapter's mission objects, one entry per mission: only the selected mission's entry is shown.</summary>
public partial class SetObjActiveOnLevel : Component
{
    public SceneObject?[] setActiveObj = [];
    public int subpack;

    public override void OnCreate()
    {
        if (subpack == PlayerData.missionSubpack) Init();
        else sceneObject.SetActive(false);
    }

    public void Init()
    {
        foreach (var o in setActiveObj)
            if (o != null) o.SetActive(false);
        int level = PlayerData.missionLevel;
        // A level outside the array, or an empty entry, leaves all the mission objects hidden.
        if (level >= 0 && level < setActiveObj.Length && setActiveObj[level] != null) setActiveObj[level]!.SetActive(true);
    }

    public void DestroyOldMission()
    {
        foreach (var child in transform.Children.ToArray()) SceneObject.DestroyImmediate(child.sceneObject);
    }

    public void InstatuateSetActiveObj()
    {
        DestroyOldMission();
        setActiveObj = new SceneObject?[15];
        for (int i = 0; i < 15; i++)
        {
            var o = new SceneObject(string.Format(CultureInfo.InvariantCulture, " ({0})", i + 1));
            o.transform.SetParent(transform, false);
            setActiveObj[i] = o;
        }
    }

    public void InitSetActiveObj()
    {
        // Array order is sibling order, so sorting comes first: " (1)" has to land at index 0, the
        // entry for level 0.
        Sort();
        setActiveObj = transform.Children.Select(c => (SceneObject?)c.sceneObject).ToArray();
    }

    public void DestroyObjByName(SceneObject go, string[] Names)
    {
        foreach (var n in Names)
        {
            var child = go.transform.Children.FirstOrDefault(c => c.sceneObject.name == n);
            if (child != null) SceneObject.DestroyImmediate(child.sceneObject);
        }
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();

    /// <summary>Children in ascending order of the number in their names; children without one keep their place.</summary>
    public void Sort()
    {
        var numbered = new Dictionary<int, Transform>();
        foreach (var c in transform.Children)
        {
            var m = Digits().Match(c.sceneObject.name);
            if (m.Success && int.TryParse(m.Value, out int n)) numbered.TryAdd(n, c);
        }
        // Counting down, each child found moves to the front, so the lowest number ends up first.
        // With children 2, 3, 1 the count starts at 2: child 2 goes to the front, then child 1,
        // giving 1, 2, 3; child 3 is never moved and is left last.
        for (int n = transform.childCount - 1; n >= 0; n--)
            if (numbered.TryGetValue(n, out var child)) child.SetAsFirstSibling();
    }
}
