using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hardpoint.Platform;
using Raylib_cs;

namespace Hardpoint.Desktop.Sound;

/// <summary>
/// Hooks the master limiter onto the whole mixed output of the audio device. The hook runs on the audio
/// thread with the mixed float frames (stereo, interleaved) before they go to the device.
/// </summary>
internal static unsafe class MasterBus
{
    // Only the audio thread touches it once attached.
    private static MasterLimiter? s_limiter;
    private static bool s_attached;

    /// <summary>Attaches the limiter; the device must be open.</summary>
    public static void Attach(int sampleRate)
    {
        if (s_attached) return;
        s_limiter = new MasterLimiter(sampleRate);
        // Compiled here, fully optimised, so the audio thread never waits for the compiler.
        s_limiter.Process(stackalloc float[2]);
        RuntimeHelpers.PrepareMethod(typeof(MasterBus).GetMethod(nameof(Process), BindingFlags.NonPublic | BindingFlags.Static)!.MethodHandle);
        Raylib.AttachAudioMixedProcessor(&Process);
        s_attached = true;
    }

    public static void Detach()
    {
        if (!s_attached) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        s_attached = false;
        s_limiter = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Process(void* buffer, uint frames)
    {
        var limiter = s_limiter;
        if (limiter == null || buffer == null) return;
        limiter.Process(new Span<float>(buffer, checked((int)frames * 2)));
    }
}
