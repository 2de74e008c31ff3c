using Hardpoint.Platform;

namespace Hardpoint.Game;

/// <summary>Removes its object a fixed time of game time after it was created (impact and blast effects).</summary>
public sealed class Effect_lifetime : Component, IRecyclable
{
    public const float DefaultSeconds = 1.5f;

    public float seconds = DefaultSeconds;

    protected override void OnCreated() => Destroy(Object, seconds);

    // Its only field comes from the file.
    void IRecyclable.OnRecycled() { }
}
