using TaigaEngine;

/// <summary>Six numbered entry points for animation events, each forwarding to a function registered from code.</summary>
public class AnimationEventRef : Component
{
    List<Action> MethodsToCall = new();

    public void Init(Action[] methods) => MethodsToCall = new List<Action>(methods);

    void Call(int n)
    {
        if (MethodsToCall.Count >= n) MethodsToCall[n - 1]?.Invoke();
    }

    public void Method1() => Call(1);
    public void Method2() => Call(2);
    public void Method3() => Call(3);
    public void Method4() => Call(4);
    public void Method5() => Call(5);
    public void Method6() => Call(6);
}
