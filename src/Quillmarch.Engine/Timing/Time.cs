namespace Quillmarch.Engine.Timing;

/// <summary>Static access to the current runtime's clock.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled game time since start, in seconds.</summary>
    public static float GameTime => (float)Clock.ScaledTime;

    /// <summary>Real time since start, in seconds.</summary>
    public static float RealTime => (float)Clock.RealTime;

    public static long FrameCount => Clock.FrameCount;

    public static float TimeSinceSceneLoad => (float)Clock.TimeSinceSceneLoad;
}
