namespace Hardpoint.Platform;

/// <summary>Animation parameters: booleans addressed by a key made from the name.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, bool> _bools = new();

    /// <summary>The key for a parameter name; stable across runs.</summary>
    public static int ParameterKey(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    public void SetBool(int key, bool value) => _bools[key] = value;
    public void SetBool(string name, bool value) => SetBool(ParameterKey(name), value);
    public bool GetBool(int key) => _bools.TryGetValue(key, out var v) && v;
    public bool GetBool(string name) => GetBool(ParameterKey(name));
}
