/// <summary>The car's inputs in one physics step, as its controller used them.</summary>
public readonly record struct ReplayStep(float throttle, float brake, float steer, bool reverse);
