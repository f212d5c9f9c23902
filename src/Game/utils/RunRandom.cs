using TaigaEngine;

/// <summary>
/// The run's random source for <typeparamref name="TOwner"/>'s draws: each owner has its own, so a test seeds the one
/// it checks on its own run without shifting another's, and a new run starts unseeded.
/// </summary>
public static class RunRandom<TOwner>
{
    sealed class Source
    {
        internal Random random = new();
    }

    public static Random Value
    {
        get => RunRegistry.State<Source>().random;
        set => RunRegistry.State<Source>().random = value;
    }
}
