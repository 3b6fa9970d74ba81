using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Services;
using Raylib_cs;

namespace MergeTurrets.Desktop.Audio;

/// <summary>Opens the audio device, or settles for silence when there is none.</summary>
public static class RaylibAudio
{
    public static IAudioBackend Open()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("no audio device found: the game runs silent");
        return new NullAudioBackend();
    }
}
