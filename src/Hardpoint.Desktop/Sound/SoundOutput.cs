using System.Numerics;
using Hardpoint.Platform;
using Raylib_cs;

namespace Hardpoint.Desktop.Sound;

/// <summary>
/// Plays the engine's audio sources through the sound device. Each source gets its own voice (an alias of
/// its clip's sound); volumes follow the mixer groups and the distance to the main camera.
/// Without a device everything stays silent and the game runs on.
/// </summary>
public sealed unsafe class SoundOutput : IDisposable
{
    private readonly Engine _engine;
    private readonly Dictionary<AudioClip, Raylib_cs.Sound> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private bool _ready;

    private sealed class Voice
    {
        public Raylib_cs.Sound Sound;
        public AudioClip Clip = null!;
        public int PlayCount;
        public bool Seen;
    }

    public SoundOutput(Engine engine)
    {
        _engine = engine;
        if (SoundDeviceCheck.Likely())
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        engine.Audio.DeviceAvailable = _ready;
        if (!_ready) engine.Log.Write("No sound device found; the game runs silent.");
    }

    public bool Ready => _ready;

    /// <summary>Starts, stops and levels voices to match the sources; call once per frame.</summary>
    public void Update()
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) v.Seen = false;
        Vector3? listener = MainCameraPosition();
        var sources = _engine.Audio.Sources;
        var mixer = _engine.Audio.Mixer;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Clip == null) continue;
            if (!_voices.TryGetValue(s, out var voice) || voice.Clip != s.Clip)
            {
                if (!s.IsPlaying) continue;
                if (voice != null) Raylib.UnloadSoundAlias(voice.Sound);
                voice = new Voice { Sound = Raylib.LoadSoundAlias(ClipSound(s.Clip)), Clip = s.Clip, PlayCount = s.PlayCount - 1 };
                _voices[s] = voice;
            }
            voice.Seen = true;
            float gain = s.Volume * mixer.GroupGain(s.Group);
            if (s.Spatial && listener is Vector3 l)
            {
                float d = Vector3.Distance(l, s.Transform.Position);
                gain *= 1f / (1f + MathF.Max(0f, d - 8f) * 0.04f);
            }
            Raylib.SetSoundVolume(voice.Sound, Math.Clamp(gain, 0f, 1f));
            Raylib.SetSoundPitch(voice.Sound, MathF.Max(0.05f, s.Pitch));
            bool playing = Raylib.IsSoundPlaying(voice.Sound);
            if (s.IsPlaying && (voice.PlayCount != s.PlayCount || (!playing && s.Loop)))
            {
                voice.PlayCount = s.PlayCount;
                Raylib.PlaySound(voice.Sound);
            }
            else if (!s.IsPlaying && playing)
            {
                Raylib.StopSound(voice.Sound);
            }
        }
        foreach (var (s, v) in _voices)
        {
            if (v.Seen) continue;
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            _gone.Add(s);
        }
        foreach (var s in _gone) _voices.Remove(s);
        _gone.Clear();
    }

    private Vector3? MainCameraPosition() => _engine.Cameras.Main?.Transform.Position;

    private Raylib_cs.Sound ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
