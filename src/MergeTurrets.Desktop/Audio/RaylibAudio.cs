using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Services;
using Raylib_cs;

namespace MergeTurrets.Desktop.Audio;

/// <summary>Opens the audio device, or settles for silence when there is none.</summary>
public static class RaylibAudio
{
    public static IAudioBackend Open()
    {
        // The failure is told once, below; keep Raylib's and ALSA's own reports of it quiet.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool muted = AlsaMessages.Mute();
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            if (muted) AlsaMessages.Restore();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("no audio device found: the game runs silent");
        return new NullAudioBackend();
    }
}
