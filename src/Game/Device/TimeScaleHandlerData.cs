namespace Corvant.Quality;

/// <summary>
/// One action waiting in the <see cref="On0TimeScaleHandler"/> queue. A caller that keeps the
/// entry cancels it by clearing <see cref="action"/>.
/// </summary>
public sealed class TimeScaleHandlerData
{
    /// <summary>Real time at which the action is due; -1 until the first frame pass sees the entry.</summary>
    public float inisialTime;
    /// <summary>Delay counted from the first frame pass that sees the entry; negative: due at once.</summary>
    public float remainingTime;
    public Action? action;

    public TimeScaleHandlerData()
    {
        inisialTime = -1;
    }

    public TimeScaleHandlerData(float _waitBeforeAction, Action? _action)
    {
        inisialTime = -1;
        action = _action;
        remainingTime = _waitBeforeAction == 0 ? -1 : _waitBeforeAction;
    }
}
