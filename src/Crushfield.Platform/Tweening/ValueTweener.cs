using System.Numerics;

namespace Crushfield.Platform.Tweening;

/// <summary>A tween of one value through a setter. The start is read from the getter when the tween begins, unless set with <see cref="From"/>.</summary>
public sealed class Tweener<T> : Tweener where T : struct
{
    // a + (b - a) * f, unclamped so overshooting eases and incremental loops work.
    private static readonly Func<T, T, float, T> Extrapolate = CreateMath();

    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private T _start;
    private T _end;
    private bool _hasStart;

    internal Tweener(Func<T>? getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="start"/> instead of the getter's value; written at once when <paramref name="applyNow"/>.</summary>
    public Tweener<T> From(T start, bool applyNow = true)
    {
        _start = start;
        _hasStart = true;
        if (applyNow) _setter(start);
        return this;
    }

    /// <summary>Moves the end (before or while running); the start stays.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _end = end;
        return this;
    }

    protected override void OnFirstRender()
    {
        if (!_hasStart && _getter is not null) { _start = _getter(); _hasStart = true; }
    }

    protected override void Apply(float eased, int increment) => _setter(Extrapolate(_start, _end, increment + eased));

    private static Func<T, T, float, T> CreateMath()
    {
        object f;
        if (typeof(T) == typeof(float)) f = (Func<float, float, float, float>)((a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(double)) f = (Func<double, double, float, double>)((a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(int)) f = (Func<int, int, float, int>)((a, b, t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero));
        else if (typeof(T) == typeof(Vector2)) f = (Func<Vector2, Vector2, float, Vector2>)((a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(Vector3)) f = (Func<Vector3, Vector3, float, Vector3>)((a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(Vector4)) f = (Func<Vector4, Vector4, float, Vector4>)((a, b, t) => a + (b - a) * t);
        else throw new NotSupportedException($"tweens of {typeof(T).Name} are not supported");
        return (Func<T, T, float, T>)f;
    }
}

/// <summary>Counts an integer into a text: grouped thousands while counting, the plain number at the end.</summary>
public sealed class CounterTweener : Tweener
{
    private readonly long _from;
    private readonly long _to;
    private readonly Action<string> _setText;
    private long _shown = long.MinValue;
    private bool _shownFinal;

    internal CounterTweener(long from, long to, float duration, Action<string> setText)
    {
        _from = from;
        _to = to;
        _setText = setText;
        Duration = MathF.Max(0f, duration);
        Ease = Ease.Linear;
    }

    /// <summary>The number on show now.</summary>
    public long Value => _shown == long.MinValue ? _from : _shown;

    protected override void Apply(float eased, int increment)
    {
        double v = _from + (double)(_to - _from) * (increment + eased);
        long n = AtEnd && increment == 0 && LoopType != LoopType.Yoyo ? _to : (long)Math.Round(v, MidpointRounding.AwayFromZero);
        bool final = AtEnd;
        if (n == _shown && final == _shownFinal) return; // texts cost an allocation: write only on change
        _shown = n;
        _shownFinal = final;
        _setText(final ? FormatPlain(n) : FormatGrouped(n));
    }

    public static string FormatPlain(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string FormatGrouped(long n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}
