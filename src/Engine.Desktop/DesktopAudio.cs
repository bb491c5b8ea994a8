using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Oskerfell.Engine.Sound;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// Plays the engine's mixer through the sound card. The device pulls samples on its own thread,
/// which the mixer is built for; with no sound device the game runs silent and nothing else changes.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    private const int SampleRate = 48000;
    private static AudioMixer? _mixer;
    private readonly AudioStream _stream;

    public DesktopAudio(AudioMixer mixer)
    {
        AlsaErrors.RouteToLog();
        RaylibLog.Install();
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Log.Info("No sound device: the game runs silent.");
            return;
        }
        _mixer = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    public bool IsAvailable { get; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var mixer = _mixer;
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Mix(output, SampleRate);
        }
        catch (Exception ex)
        {
            // An exception must never cross into the native audio thread.
            output.Clear();
            Log.Log.Exception(ex);
        }
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _mixer = null;
        Raylib.CloseAudioDevice();
    }
}
