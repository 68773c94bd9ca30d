using Zorva.Server.Options;

namespace Zorva.Server.Endpoints;

/// <summary>How many unexpected failures a minute are logged in full, so that the log is never what grows under attack.</summary>
internal sealed class LogBudget(ServerOptions options, ServerClock clock)
{
    private readonly Lock _gate = new();
    private long _window = long.MinValue;
    private int _logged;
    private int _held;

    /// <summary>True when this failure may be logged; <paramref name="heldBack"/> is how many the last full minute left out.</summary>
    public bool TryTake(out int heldBack)
    {
        long minute = clock.Now / 60;
        lock (_gate)
        {
            heldBack = 0;
            if (minute != _window)
            {
                heldBack = _held;
                _window = minute;
                _logged = 0;
                _held = 0;
            }
            if (_logged < options.ErrorLogsPerMinute)
            {
                _logged++;
                return true;
            }
            _held++;
            return false;
        }
    }
}
