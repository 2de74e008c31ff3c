using Hardpoint.Platform;

namespace Hardpoint.Desktop.Devices;

/// <summary>
/// Key and button changes in the order the devices reported them, handed to the game one frame at a time.
/// Every change is seen for at least one frame: a press and its release that both came between two frames
/// give a press in one frame and the release in the next, so no tap is lost however short it was. A code
/// names one key or button (see <see cref="DeviceCodes"/>).
/// </summary>
public sealed class PressQueue
{
    private readonly List<(int Code, bool Down)> _pending = new();
    private readonly List<(int Code, bool Down)> _kept = new();
    private readonly Dictionary<int, bool> _reported = new();
    private readonly HashSet<int> _down = new();
    private readonly HashSet<int> _changed = new();
    private readonly HashSet<int> _held = new();
    private readonly List<int> _changedList = new();

    /// <summary>Changes waiting for a later frame.</summary>
    public int Pending => _pending.Count;

    /// <summary>The state a device showed at its last poll (before any wait for a frame).</summary>
    public bool LastReported(int code) => _reported.TryGetValue(code, out bool d) && d;

    /// <summary>A device's state at a poll; only a change is queued.</summary>
    public void Report(int code, bool down) => Report(code, down, 0);

    /// <summary>
    /// A device's state at a poll, with the number of presses it counted since the previous poll (a key
    /// queue sees presses the state alone misses: a key pressed and let go between two polls).
    /// </summary>
    public void Report(int code, bool down, int presses)
    {
        bool state = LastReported(code);
        for (int i = 0; i < presses; i++)
        {
            if (state) Push(code, false);
            Push(code, true);
            state = true;
        }
        if (state != down) Push(code, down);
        _reported[code] = down;
    }

    private void Push(int code, bool down) => _pending.Add((code, down));

    /// <summary>Takes this frame's changes: each code changes at most once per frame, in the reported order.</summary>
    public void NextFrame()
    {
        _changed.Clear();
        _changedList.Clear();
        _held.Clear();
        _kept.Clear();
        foreach (var e in _pending)
        {
            // A second change of the same code waits for the next frame, and so does all that follows it.
            if (_held.Contains(e.Code) || _changed.Contains(e.Code))
            {
                _held.Add(e.Code);
                _kept.Add(e);
                continue;
            }
            if (e.Down) _down.Add(e.Code);
            else _down.Remove(e.Code);
            _changed.Add(e.Code);
            _changedList.Add(e.Code);
        }
        _pending.Clear();
        _pending.AddRange(_kept);
    }

    /// <summary>Down in the current frame.</summary>
    public bool IsDown(int code) => _down.Contains(code);

    /// <summary>The codes that changed in the current frame, in order.</summary>
    public IReadOnlyList<int> Changed => _changedList;

    /// <summary>Writes the current frame's key and gamepad button changes into the engine's input.</summary>
    public void WriteChanges(InputState input)
    {
        // By index: a foreach over the interface would box its enumerator every frame a key changes.
        for (int i = 0; i < _changedList.Count; i++)
        {
            int code = _changedList[i];
            if (DeviceCodes.IsKey(code, out var key)) input.SetKey(key, IsDown(code));
            else if (code > DeviceCodes.PadBase) input.SetPadButton(code - DeviceCodes.PadBase, IsDown(code));
        }
    }
}
