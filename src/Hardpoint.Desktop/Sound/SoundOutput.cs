using System.Numerics;
using Hardpoint.Platform;
using Raylib_cs;

namespace Hardpoint.Desktop.Sound;

/// <summary>
/// Plays the engine's audio sources through the sound device. Each source gets its own voice (an alias of
/// its clip's sound); volumes follow the mixer groups, the distance to the main camera and the side it is
/// heard from. A clip sounds with a few voices at most, the loudest kept, and the master limiter holds the
/// sum under full scale. Without a device everything stays silent and the game runs on.
/// </summary>
public sealed unsafe class SoundOutput : IDisposable
{
    /// <summary>The rate the device mixes at (the sound server's usual rate); the limiter's times use it.</summary>
    private const int DeviceRate = 44100;

    private readonly Engine _engine;
    private readonly Dictionary<AudioClip, Raylib_cs.Sound> _clips = new();
    // Room for a fight's worth of sources from the start: a busier moment than any before grows nothing.
    private const int ExpectedSources = 64;

    private readonly Dictionary<AudioSource, Voice> _voices = new(ExpectedSources);
    private readonly List<AudioSource> _gone = new(ExpectedSources);
    private readonly Stack<Voice> _spare = new(ExpectedSources);
    private readonly Queue<AudioClip> _unprepared = new();
    private readonly VoiceBudget _budget = new();
    private readonly List<(AudioSource Source, Voice Voice, float Gain, float Pan)> _wanted = new(ExpectedSources);
    private bool[] _allowed = new bool[ExpectedSources];
    private long _starts;
    private bool _ready;

    private sealed class Voice
    {
        public Raylib_cs.Sound Sound;
        public AudioClip Clip = null!;
        public int PlayCount;
        /// <summary>When the source last started, in start order, so the newest wins among equals.</summary>
        public long Started;
        public bool Seen;
        public bool Held;

        public void Reset(Raylib_cs.Sound sound, AudioClip clip, int playCount)
        {
            Sound = sound;
            Clip = clip;
            PlayCount = playCount;
            Started = 0;
            Seen = false;
            Held = false;
        }
    }

    public SoundOutput(Engine engine)
    {
        _engine = engine;
        if (SoundDeviceCheck.Likely())
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
            if (_ready) MasterBus.Attach(DeviceRate);
            if (_ready) engine.Audio.SourceStopped += Silence;
            // Every clip the game has is made ready for the device a frame at a time from the start, so the
            // first shot of a weapon later in a mission finds its sound made.
            if (_ready)
            {
                foreach (var clip in engine.Audio.Clips)
                {
                    _unprepared.Enqueue(clip);
                    _budget.Reserve(clip, ExpectedSources);
                }
                for (int i = 0; i < ExpectedSources; i++) _spare.Push(new Voice());
            }
        }
        engine.Audio.DeviceAvailable = _ready;
        if (!_ready) engine.Log.Write("No sound device found; the game runs silent.");
    }

    public bool Ready => _ready;

    /// <summary>While true the music group's voices hold where they are; they carry on when it turns false.</summary>
    public bool HoldMusic { get; set; }

    /// <summary>Starts, stops and levels voices to match the sources; call once per frame.</summary>
    public void Update()
    {
        if (!_ready) return;
        if (_unprepared.Count > 0) ClipSound(_unprepared.Dequeue());
        foreach (var v in _voices.Values) v.Seen = false;
        var camera = _engine.Cameras.Main?.Transform;
        var sources = _engine.Audio.Sources;
        var mixer = _engine.Audio.Mixer;
        _budget.Clear();
        _wanted.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Clip == null) continue;
            if (!_voices.TryGetValue(s, out var voice) || voice.Clip != s.Clip)
            {
                if (!s.IsPlaying) continue;
                if (voice != null) Raylib.UnloadSoundAlias(voice.Sound);
                else
                {
                    // Sources come and go all through a fight (pooled effects): their voices are kept for reuse.
                    voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
                    _voices[s] = voice;
                }
                voice.Reset(Raylib.LoadSoundAlias(ClipSound(s.Clip)), s.Clip, s.PlayCount - 1);
            }
            voice.Seen = true;
            if (s.IsPlaying && voice.PlayCount != s.PlayCount) voice.Started = ++_starts;

            float gain = s.Volume * mixer.GroupGain(s.Group);
            float pan = 0f;
            if (s.Spatial && camera != null)
            {
                var (g, p) = SpatialSound.Place(camera.Position, camera.Right, s.Transform.Position);
                gain *= g;
                pan = p;
            }
            if (!float.IsFinite(gain)) gain = 0f;
            if (s.IsPlaying && gain > 0f)
            {
                _budget.Add(s.Clip, gain, voice.Started);
                _wanted.Add((s, voice, gain, pan));
            }
            else
            {
                // Stopped, or too far or turned down to be heard: a one-shot is not saved for later.
                voice.PlayCount = s.PlayCount;
                if (Raylib.IsSoundPlaying(voice.Sound)) Raylib.StopSound(voice.Sound);
            }
        }

        if (_allowed.Length < _wanted.Count) _allowed = new bool[_wanted.Count * 2];
        _budget.Decide(_allowed);
        for (int i = 0; i < _wanted.Count; i++)
        {
            var (s, voice, gain, pan) = _wanted[i];
            if (HoldMusic && s.Group == AudioMixer.MusicGroup)
            {
                if (!voice.Held && Raylib.IsSoundPlaying(voice.Sound)) { Raylib.PauseSound(voice.Sound); voice.Held = true; }
                continue;
            }
            if (voice.Held)
            {
                voice.Held = false;
                Raylib.ResumeSound(voice.Sound);
            }
            bool playing = Raylib.IsSoundPlaying(voice.Sound);
            if (!_allowed[i])
            {
                voice.PlayCount = s.PlayCount;
                if (playing) Raylib.StopSound(voice.Sound);
                continue;
            }
            Raylib.SetSoundVolume(voice.Sound, Math.Clamp(gain, 0f, 1f));
            // raylib's pan runs from 1 (left) to 0 (right).
            Raylib.SetSoundPan(voice.Sound, 0.5f - 0.5f * pan);
            Raylib.SetSoundPitch(voice.Sound, MathF.Max(0.05f, s.Pitch));
            if (voice.PlayCount != s.PlayCount || (!playing && s.Loop))
            {
                voice.PlayCount = s.PlayCount;
                Raylib.PlaySound(voice.Sound);
            }
        }

        foreach (var (s, v) in _voices)
        {
            if (v.Seen) continue;
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            _gone.Add(s);
            _spare.Push(v);
        }
        foreach (var s in _gone) _voices.Remove(s);
        _gone.Clear();
    }

    // A stopped source goes quiet straight away; the next update tidies up as usual.
    private void Silence(AudioSource source)
    {
        if (_ready && _voices.TryGetValue(source, out var voice) && Raylib.IsSoundPlaying(voice.Sound))
            Raylib.StopSound(voice.Sound);
    }

    private Raylib_cs.Sound ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var pcm = Synth.ToPcm16(clip);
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
        _engine.Audio.SourceStopped -= Silence;
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _spare.Clear();
        _unprepared.Clear();
        _clips.Clear();
        MasterBus.Detach();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
