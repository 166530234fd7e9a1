namespace Quillmarch.Engine.Timing;

/// <summary>Frame time: scaled game time and real (unscaled) time, advanced by the host once a frame.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Real time since start, in seconds.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public double SceneLoadScaledTime { get; private set; }

    public double TimeSinceSceneLoad => ScaledTime - SceneLoadScaledTime;

    /// <summary>Multiplies game time; 0 pauses play. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or more.");
            _timeScale = value;
        }
    }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        RealTime += unscaledDelta;
        ScaledTime += DeltaTime;
    }

    /// <summary>Sets the scaled time that work resumed by a timed wait sees: its due moment, then the frame's time again.</summary>
    internal void ResumeAt(double scaledTime) => ScaledTime = scaledTime;

    internal void MarkSceneLoaded() => SceneLoadScaledTime = ScaledTime;
}
