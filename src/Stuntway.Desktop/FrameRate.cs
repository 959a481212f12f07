namespace Stuntway.Desktop;

/// <summary>
/// Frames per second as the average over the last second of real frame times, true from the
/// first frame on (a run shorter than a second shows the average of what it had).
/// </summary>
internal sealed class FrameRate
{
    readonly double[] _times = new double[1024];
    int _start, _count;
    double _sum;

    /// <summary>Seconds of history the average covers.</summary>
    public const double Window = 1.0;

    /// <summary>The average over the last second, 0 before the first frame.</summary>
    public double PerSecond => _sum > 0 ? _count / _sum : 0;

    /// <summary>Adds one frame that took <paramref name="seconds"/>; frames older than a second drop out.</summary>
    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0) return;
        if (_count == _times.Length) Drop();
        _times[(_start + _count) % _times.Length] = seconds;
        _count++;
        _sum += seconds;
        // Keep at least the newest frame, however long it took.
        while (_count > 1 && _sum - _times[_start] >= Window) Drop();
    }

    void Drop()
    {
        _sum -= _times[_start];
        _start = (_start + 1) % _times.Length;
        _count--;
    }
}
