namespace Hardpoint.Platform;

/// <summary>Plays a clip from its object. Headless nothing is heard, but playing ends when the clip would.</summary>
public sealed class AudioSource : Component, IRecyclable
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnStart;
    /// <summary>Mixer group: "Music" or "Effects".</summary>
    public string Group = "Effects";
    /// <summary>Whether distance to the listener lowers the volume.</summary>
    public bool Spatial = true;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; internal set; }
    public bool IsPlaying { get; internal set; }
    /// <summary>Bumped on every Play so a device layer can restart its voice.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Where the audio system lists this source; -1 while it is not listed.</summary>
    internal int Slot = -1;

    public void Play()
    {
        PlaybackTime = 0f;
        IsPlaying = Clip != null;
        PlayCount++;
    }

    void IRecyclable.OnRecycled() => Stop();

    public void Stop()
    {
        bool was = IsPlaying;
        IsPlaying = false;
        PlaybackTime = 0f;
        // The device layer silences it now, not at its next update: a pause is heard at once.
        if (was) Object?.Engine.Audio.OnStopped(this);
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnEnabled() => Engine.Audio.Register(this);

    protected internal override void OnDisabled()
    {
        Stop();
        Engine.Audio.Unregister(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null) return;
        PlaybackTime += dt * MathF.Max(0.01f, Pitch);
        if (PlaybackTime < Clip.Length) return;
        if (Loop && Clip.Length > 0f) PlaybackTime %= Clip.Length;
        else { IsPlaying = false; PlaybackTime = 0f; }
    }
}
