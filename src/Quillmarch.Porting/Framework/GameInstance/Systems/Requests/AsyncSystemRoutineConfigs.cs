namespace Vantorel.GameInstance.Systems.Requests;

/// <summary>Chooses the request routine of each system set and gives the frame budget.</summary>
public abstract class AbstractAsyncSystemRoutineConfig
{
    private readonly bool _isMaintainingFrameRate = false;
    private readonly int _targetFrameRateMs = 100;

    public virtual bool IsMaintainingFrameRate => _isMaintainingFrameRate;

    /// <summary>The budget in milliseconds (only in force when <see cref="IsMaintainingFrameRate"/>).</summary>
    public virtual int TargetFrameRateMs => _targetFrameRateMs;

    public abstract IAsyncSystemRequestRoutine CreateRoutine();
}

public sealed class DefaultAsyncSystemRoutineConfig : AbstractAsyncSystemRoutineConfig
{
    public override IAsyncSystemRequestRoutine CreateRoutine() => new DefaultAsyncSystemRequestRoutine();
}

public sealed class MaxFrameRateAsyncSystemRoutineConfig : AbstractAsyncSystemRoutineConfig
{
    private int _maxFrameRateMs;

    /// <summary>The budget in milliseconds, as authored on the asset.</summary>
    public int MaxFrameRateMs
    {
        get => _maxFrameRateMs;
        init => _maxFrameRateMs = value;
    }

    public override bool IsMaintainingFrameRate => true;

    public override int TargetFrameRateMs => _maxFrameRateMs;

    public override IAsyncSystemRequestRoutine CreateRoutine() => new MaintainingMaxFrameRateAsyncSystemRequestRoutine(TargetFrameRateMs);
}
