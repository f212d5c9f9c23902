namespace TaigaEngine;

/// <summary>Code that runs when an animator enters or leaves a state.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, string state) { }
    public virtual void OnStateExit(Animator animator, string state) { }
}

/// <summary>A state of an animator: its name and the behaviours (class names) it runs.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public string[] behaviours = [];
    internal List<StateMachineBehaviour>? live;
}

/// <summary>A move from one state to another when a trigger is set ("Any" as the source matches every state).</summary>
public sealed class AnimatorTransition
{
    public string from = "Any";
    public string to = "";
    public string trigger = "";
}

/// <summary>A small animation state machine: states, triggers and transitions; the first state is the entry.</summary>
public class Animator : Component
{
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    AnimatorState? current;

    public string? currentState => current?.name;

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public override void OnEnable()
    {
        if (current == null && states.Count > 0) Enter(states[0]);
    }

    public override void OnFrame()
    {
        if (current == null) return;
        foreach (var t in transitions)
        {
            if ((t.from == "Any" || t.from == current.name) && t.to != current.name && triggers.Remove(t.trigger))
            {
                Play(t.to);
                return;
            }
        }
    }

    public void Play(string state)
    {
        var next = states.Find(s => s.name == state);
        if (next == null)
        {
            Log.Warning("Animator on {0} has no state '{1}'", sceneObject.name, state);
            return;
        }
        if (current != null)
            foreach (var b in Behaviours(current)) b.OnStateExit(this, current.name);
        Enter(next);
    }

    void Enter(AnimatorState s)
    {
        current = s;
        foreach (var b in Behaviours(s)) b.OnStateEnter(this, s.name);
    }

    List<StateMachineBehaviour> Behaviours(AnimatorState s)
    {
        if (s.live != null) return s.live;
        s.live = new List<StateMachineBehaviour>();
        foreach (var name in s.behaviours)
        {
            var type = AppDomain.CurrentDomain.GetAssemblies()
                .Select(a => a.GetType(name, false))
                .FirstOrDefault(t => t != null && typeof(StateMachineBehaviour).IsAssignableFrom(t));
            if (type == null)
            {
                Log.Warning("Animator on {0}: unknown state behaviour '{1}'", sceneObject.name, name);
                continue;
            }
            s.live.Add((StateMachineBehaviour)Activator.CreateInstance(type)!);
        }
        return s.live;
    }
}
