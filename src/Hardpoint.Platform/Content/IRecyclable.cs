namespace Hardpoint.Platform;

/// <summary>
/// A component that can be reset to a new copy's state, so a destroyed copy of a template made only of
/// such components may be reused. Before reuse the engine calls <see cref="OnRecycled"/>, then writes the
/// fields the file gives, then runs creation, enabling and start again.
/// </summary>
public interface IRecyclable
{
    /// <summary>Puts back the creation values of everything the file does not set.</summary>
    void OnRecycled();
}
