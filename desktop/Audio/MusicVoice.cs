using System.Runtime.InteropServices;
using Raylib_cs;
using Talvorin.Platform;

namespace Talvorin.Desktop.Audio;

/// <summary>
/// A looping voice: a music stream read from a WAV image of its clip, which the device loops seamlessly.
/// The stream reads the image as it plays, so the image lives in unmanaged memory until the voice goes.
/// </summary>
internal sealed unsafe class MusicVoice : Voice
{
    private readonly byte* _image;
    private Music _music;
    private bool _playing;

    public MusicVoice(AudioClip clip)
        : base(clip, loops: true)
    {
        var wav = WavEncoder.Encode(clip);
        _image = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_image, wav.Length));
        fixed (byte* fileType = ".wav\0"u8)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, _image, wav.Length);
        }
        _music.Looping = true;
    }

    public override void Play()
    {
        Raylib.PlayMusicStream(_music);
        _playing = true;
    }

    public override void Stop()
    {
        Raylib.StopMusicStream(_music);
        _playing = false;
    }

    public override void Follow(AudioSource source, float gain)
    {
        Raylib.SetMusicVolume(_music, Math.Clamp(source.Volume, 0f, 1f) * gain);
        Raylib.SetMusicPitch(_music, MathF.Max(source.Pitch, 0.01f));
    }

    public override void Update()
    {
        if (_playing) Raylib.UpdateMusicStream(_music);
    }

    public override void Dispose()
    {
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_image);
    }
}
