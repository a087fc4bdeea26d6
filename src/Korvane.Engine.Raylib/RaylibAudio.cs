/*
 * Plays clips for the engine through integer handles that map to raylib objects. LoadSound builds
 * an entry, Play binds a new voice id to one of its slots or to its stream, and the other voice
 * calls find their target through that id. The link is kept both ways, in the voices map and in
 * the entry, so code that ends or replaces a voice has to update both. Update must run regularly
 * while a stream plays, or its buffers run dry.
 */
using System.Runtime.InteropServices;
using Korvane.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Sound through raylib: a clip is a <see cref="Sound"/> with up to <see cref="VoicesPerClip"/> aliases, so one-shots of
/// the same clip overlap (the oldest voice is taken over when all are busy); a streaming clip is a <see cref="Music"/>
/// stream fed every frame. The engine decides when voices start, loop and end; this class only carries that out.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 8;

    /// <summary>
    /// A streaming entry uses Music, Memory and MusicVoice. Any other uses the three lists, which
    /// run in parallel: the same index in each describes one slot, so they must grow together. Slot
    /// 0 holds the loaded sound and the later slots are aliases of it.
    /// </summary>
    private sealed class Entry
    {
        public required string Name;
        public bool Streaming;
        public readonly List<Sound> Slots = new();
        public readonly List<int> SlotVoice = new();     // voice id on each slot, 0 when free
        /// <summary>
        /// Holds the value of the plays counter at the slot's last start, not a time; FreeSlot
        /// compares these to find the oldest.
        /// </summary>
        public readonly List<long> SlotStarted = new();
        public Music Music;
        public byte* Memory;
        public int MusicVoice;
    }

    private readonly Dictionary<int, Entry> sounds = new();
    private readonly Dictionary<int, (Entry Entry, int Slot)> voices = new();
    /// <summary>
    /// Both are incremented before use, so ids begin at 1 and 0 stays free to mean "no voice" in
    /// SlotVoice and MusicVoice.
    /// </summary>
    private int nextSound, nextVoice;
    private long plays;
    private bool disposed;

    public bool IsReady => !disposed && RL.IsAudioDeviceReady();

    public SoundHandle LoadSound(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate, bool streaming)
    {
        if (!IsReady || interleaved.Length == 0 || channels <= 0) return SoundHandle.None;
        var e = new Entry { Name = name, Streaming = streaming };
        if (streaming)
        {
            // Raylib reads a WAV music stream from memory while it plays, so the bytes live until the sound is unloaded.
            var wav = Wav.Encode16(interleaved, channels, sampleRate);
            // Native memory is used because the garbage collector neither moves nor frees it while
            // raylib holds the pointer. The entry owns it, and Free releases it.
            e.Memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(e.Memory, wav.Length));
            fixed (byte* ext = ".wav\0"u8) e.Music = RL.LoadMusicStreamFromMemory((sbyte*)ext, e.Memory, wav.Length);
            if (!RL.IsMusicValid(e.Music))
            {
                NativeMemory.Free(e.Memory);
                return SoundHandle.None;
            }
            e.Music.Looping = false;   // the engine restarts loops itself
        }
        else
        {
            var pcm = new short[interleaved.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = Wav.ToInt16(interleaved[i]);
            Sound s;
            fixed (short* data = pcm)
            {
                // The count is per channel: 88200 interleaved stereo values make 44100.
                var wave = new Wave
                {
                    SampleCount = (uint)(interleaved.Length / channels),
                    SampleRate = (uint)sampleRate,
                    SampleSize = 16,
                    Channels = (uint)channels,
                    Data = data,
                };
                s = RL.LoadSoundFromWave(wave);   // copies the samples into the device's format
            }
            if (!RL.IsSoundValid(s)) return SoundHandle.None;
            e.Slots.Add(s);
            e.SlotVoice.Add(0);
            e.SlotStarted.Add(0);
        }
        sounds[++nextSound] = e;
        return new SoundHandle(nextSound);
    }

    public void UnloadSound(SoundHandle sound)
    {
        if (!sounds.Remove(sound.Id, out var e)) return;
        Free(e);
    }

    private void Free(Entry e)
    {
        // The keys are copied to a list first, so the map is not changed while it is being
        // enumerated.
        foreach (var v in voices.Where(kv => kv.Value.Entry == e).Select(kv => kv.Key).ToList()) voices.Remove(v);
        if (e.Streaming)
        {
            RL.StopMusicStream(e.Music);
            RL.UnloadMusicStream(e.Music);
            // The bytes go only after the stream is unloaded, since the stream reads from them
            // until then.
            NativeMemory.Free(e.Memory);
            e.Memory = null;
            return;
        }
        // Aliases share the sample data of slot 0, so they are unloaded first, from the last slot
        // down, and slot 0 goes last.
        for (int i = e.Slots.Count - 1; i >= 0; i--)
        {
            RL.StopSound(e.Slots[i]);
            if (i == 0) RL.UnloadSound(e.Slots[i]);
            else RL.UnloadSoundAlias(e.Slots[i]);
        }
        e.Slots.Clear();
    }

    public VoiceHandle Play(SoundHandle sound, float volume, float pitch, float pan, float offsetSeconds)
    {
        if (!sounds.TryGetValue(sound.Id, out var e)) return VoiceHandle.None;
        int id = ++nextVoice;
        if (e.Streaming)
        {
            // A stream has one playing position, so a new voice replaces the current one. Dropping
            // the old id turns later calls with that handle into no-ops instead of letting them
            // act on the new voice.
            if (e.MusicVoice != 0) voices.Remove(e.MusicVoice);
            e.MusicVoice = id;
            voices[id] = (e, 0);
            RL.StopMusicStream(e.Music);
            RL.PlayMusicStream(e.Music);
            if (offsetSeconds > 0.001f) RL.SeekMusicStream(e.Music, offsetSeconds);
            Apply(e, 0, volume, pitch, pan);
            return new VoiceHandle(id);
        }
        int slot = FreeSlot(e);
        // When a busy slot is taken over, its former voice is forgotten, so a late Stop for it
        // cannot cut off the new sound.
        if (e.SlotVoice[slot] != 0) voices.Remove(e.SlotVoice[slot]);
        e.SlotVoice[slot] = id;
        e.SlotStarted[slot] = ++plays;
        voices[id] = (e, slot);
        RL.StopSound(e.Slots[slot]);
        // Settings are applied before the start so that the slot's previous volume, pitch and pan
        // are not heard.
        Apply(e, slot, volume, pitch, pan);
        RL.PlaySound(e.Slots[slot]);   // raylib sounds cannot start part-way; the offset only applies to streams
        return new VoiceHandle(id);
    }

    /// <summary>
    /// Picks a slot in three steps: an idle one, then a new alias while there are fewer than
    /// VoicesPerClip, then the one started longest ago. A failed alias falls through to the last
    /// step. With starts 9, 4 and 7, slot 1 is taken. Slot 0 exists from loading, so there is
    /// always a slot to return.
    /// </summary>
    private static int FreeSlot(Entry e)
    {
        // Both tests are needed: a paused sound is not playing but still has its voice. A sound
        // that has run out also keeps its slot until Stop is called for it or Play takes the slot
        // over.
        for (int i = 0; i < e.Slots.Count; i++)
            if (e.SlotVoice[i] == 0 && !RL.IsSoundPlaying(e.Slots[i])) return i;
        if (e.Slots.Count < VoicesPerClip)
        {
            var alias = RL.LoadSoundAlias(e.Slots[0]);
            if (RL.IsSoundValid(alias))
            {
                e.Slots.Add(alias);
                e.SlotVoice.Add(0);
                e.SlotStarted.Add(0);
                return e.Slots.Count - 1;
            }
        }
        int oldest = 0;
        for (int i = 1; i < e.Slots.Count; i++) if (e.SlotStarted[i] < e.SlotStarted[oldest]) oldest = i;
        return oldest;
    }

    public void Stop(VoiceHandle voice)
    {
        if (!voices.Remove(voice.Id, out var v)) return;
        if (v.Entry.Streaming)
        {
            RL.StopMusicStream(v.Entry.Music);
            // Clearing this also makes Update stop feeding the stream.
            v.Entry.MusicVoice = 0;
        }
        else
        {
            RL.StopSound(v.Entry.Slots[v.Slot]);
            v.Entry.SlotVoice[v.Slot] = 0;
        }
    }

    public void SetPaused(VoiceHandle voice, bool paused)
    {
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        if (v.Entry.Streaming)
        {
            if (paused) RL.PauseMusicStream(v.Entry.Music); else RL.ResumeMusicStream(v.Entry.Music);
        }
        else if (paused) RL.PauseSound(v.Entry.Slots[v.Slot]);
        else RL.ResumeSound(v.Entry.Slots[v.Slot]);
    }

    public void SetVoice(VoiceHandle voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice.Id, out var v)) Apply(v.Entry, v.Slot, volume, pitch, pan);
    }

    /// <summary>Volume 0..1, pitch as a rate, pan -1..1 (raylib's pan is 0..1 with 0.5 in the middle).</summary>
    private static void Apply(Entry e, int slot, float volume, float pitch, float pan)
    {
        // Pan -1 gives 0, 0 gives 0.5 and 1 gives 1. A pitch of zero or below becomes 0.01.
        float p = Math.Clamp(pitch, 0.01f, 10f), rp = Math.Clamp(0.5f + pan * 0.5f, 0f, 1f);
        if (e.Streaming)
        {
            RL.SetMusicVolume(e.Music, volume);
            RL.SetMusicPitch(e.Music, p);
            RL.SetMusicPan(e.Music, rp);
        }
        else
        {
            var s = e.Slots[slot];
            RL.SetSoundVolume(s, volume);
            RL.SetSoundPitch(s, p);
            RL.SetSoundPan(s, rp);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (IsReady) RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        foreach (var e in sounds.Values)
            if (e.Streaming && e.MusicVoice != 0) RL.UpdateMusicStream(e.Music);
    }

    /// <summary>Unloads every sound; called before the device closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        // Free leaves the sounds map alone, so it can be called while the map is enumerated; the
        // map is emptied afterwards.
        foreach (var e in sounds.Values) Free(e);
        sounds.Clear();
        voices.Clear();
        disposed = true;
    }
}
