using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Logging;
using Raylib_cs;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Streams the engine's mixed audio to the sound device through a raylib audio stream. Without a device it
/// stays silent and does nothing; the engine's audio model runs the same either way.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    private readonly AudioSystem _audio;
    private readonly int _bufferFrames;
    private readonly float[] _buffer;
    private AudioStream _stream;
    private bool _deviceOpened;
    private bool _streaming;
    private bool _disposed;

    /// <param name="audio">The engine's audio system whose output is played.</param>
    /// <param name="bufferFrames">Frames per stream buffer (raylib keeps two); about 23 ms at 1024.</param>
    public RaylibAudioOutput(AudioSystem audio, int bufferFrames = 1024)
    {
        if (bufferFrames < 64) throw new ArgumentOutOfRangeException(nameof(bufferFrames));
        _audio = audio;
        _bufferFrames = bufferFrames;
        _buffer = new float[bufferFrames * 2];
    }

    /// <summary>Whether a device was found and the stream is playing.</summary>
    public bool IsActive => _streaming;

    /// <summary>Opens the default sound device and starts the stream; logs and stays silent when there is none.</summary>
    public void Start()
    {
        if (_disposed || _streaming) return;
        try
        {
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Raylib_cs.Raylib.InitAudioDevice();
                _deviceOpened = Raylib_cs.Raylib.IsAudioDeviceReady();
            }
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device is available; the game runs without sound.");
                return;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(_bufferFrames);
            _stream = Raylib_cs.Raylib.LoadAudioStream(AudioSystem.OutputSampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
            {
                Log.Warning("The audio stream could not be created; the game runs without sound.");
                CloseDevice();
                return;
            }
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            _streaming = true;
            _audio.OutputAttached = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio is unavailable ({e.GetType().Name}: {e.Message}); the game runs without sound.");
            _streaming = false;
        }
    }

    /// <summary>Once a frame: refills each stream buffer that was played, once enough mixed audio is queued.</summary>
    public unsafe void Update()
    {
        if (!_streaming) return;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(_stream) && _audio.QueuedFrames >= _bufferFrames)
        {
            _audio.ReadOutput(_buffer);
            fixed (float* samples = _buffer) Raylib_cs.Raylib.UpdateAudioStream(_stream, samples, _bufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_streaming)
        {
            _audio.OutputAttached = false;
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _streaming = false;
        }
        CloseDevice();
    }

    private void CloseDevice()
    {
        if (!_deviceOpened) return;
        _deviceOpened = false;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
