using System.Runtime.InteropServices;
using MergeTurrets.Engine.Audio;
using Raylib_cs;

namespace MergeTurrets.Desktop.Audio;

/// <summary>
/// Sound through Raylib. Each clip is uploaded on its first play as one sound plus a few aliases
/// sharing its samples, so a clip can overlap itself (rapid shots); when all are busy the oldest
/// play is cut. A voice id names one slot and one play of it: a replaced play's id goes stale.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Plays of one clip that can sound at once.</summary>
    public const int VoicesPerClip = 4;

    private const int SlotBits = 12;
    private const int SlotMask = (1 << SlotBits) - 1;

    private readonly Dictionary<AudioClip, int> firstSlotOfClip = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> slots = new();
    private int nextGeneration = 1;
    private long playCounter;
    private bool paused;
    private bool disposed;

    private struct Slot
    {
        public Sound Sound;
        public bool IsAlias;
        public int Generation;
        public long StartedAt;
        public bool HeldByPause;
    }

    internal RaylibAudioBackend() { }

    public bool IsAvailable => !disposed;

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (disposed || paused) return 0;
        if (!firstSlotOfClip.TryGetValue(clip, out int first))
        {
            first = Upload(clip);
            if (first < 0) return 0;
        }

        // A free voice of the clip, else the one that started longest ago.
        int chosen = first;
        long oldest = long.MaxValue;
        for (int i = first; i < first + VoicesPerClip; i++)
        {
            var s = slots[i];
            if (!Raylib.IsSoundPlaying(s.Sound) && !s.HeldByPause) { chosen = i; break; }
            if (s.StartedAt < oldest) { oldest = s.StartedAt; chosen = i; }
        }

        var slot = slots[chosen];
        Raylib.StopSound(slot.Sound);
        Raylib.SetSoundVolume(slot.Sound, volume);
        Raylib.SetSoundPitch(slot.Sound, pitch);
        Raylib.PlaySound(slot.Sound);
        slot.Generation = nextGeneration;
        nextGeneration = nextGeneration >= (int.MaxValue >> SlotBits) ? 1 : nextGeneration + 1;
        slot.StartedAt = ++playCounter;
        slot.HeldByPause = false;
        slots[chosen] = slot;
        return (slot.Generation << SlotBits) | chosen;
    }

    public void Stop(int voice)
    {
        if (!TryFind(voice, out int index)) return;
        var slot = slots[index];
        Raylib.StopSound(slot.Sound);
        slot.HeldByPause = false;
        slot.Generation = 0;
        slots[index] = slot;
    }

    public bool IsPlaying(int voice)
    {
        if (!TryFind(voice, out int index)) return false;
        var slot = slots[index];
        return slot.HeldByPause || Raylib.IsSoundPlaying(slot.Sound);
    }

    public void SetPaused(bool value)
    {
        if (disposed || paused == value) return;
        paused = value;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (value && Raylib.IsSoundPlaying(slot.Sound))
            {
                Raylib.PauseSound(slot.Sound);
                slot.HeldByPause = true;
            }
            else if (!value && slot.HeldByPause)
            {
                Raylib.ResumeSound(slot.Sound);
                slot.HeldByPause = false;
            }
            slots[i] = slot;
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (!disposed) Raylib.SetMasterVolume(volume);
    }

    private bool TryFind(int voice, out int index)
    {
        index = voice & SlotMask;
        int generation = voice >> SlotBits;
        return !disposed && voice > 0 && index < slots.Count && generation != 0 && slots[index].Generation == generation;
    }

    /// <summary>Makes the clip's sound and aliases; the index of the first slot, or -1.</summary>
    private int Upload(AudioClip clip)
    {
        if (slots.Count + VoicesPerClip > SlotMask + 1) return -1;
        int count = clip.Samples.Length;
        short* data = (short*)NativeMemory.Alloc((nuint)count, sizeof(short));
        Sound sound;
        try
        {
            for (int i = 0; i < count; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)count, // frames; one channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        finally
        {
            NativeMemory.Free(data);
        }

        int first = slots.Count;
        slots.Add(new Slot { Sound = sound });
        for (int i = 1; i < VoicesPerClip; i++) slots.Add(new Slot { Sound = Raylib.LoadSoundAlias(sound), IsAlias = true });
        firstSlotOfClip[clip] = first;
        return first;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Aliases go before the sound whose samples they share.
        for (int i = slots.Count - 1; i >= 0; i--)
        {
            var s = slots[i];
            Raylib.StopSound(s.Sound);
            if (s.IsAlias) Raylib.UnloadSoundAlias(s.Sound); else Raylib.UnloadSound(s.Sound);
        }
        slots.Clear();
        firstSlotOfClip.Clear();
        Raylib.CloseAudioDevice();
    }
}
