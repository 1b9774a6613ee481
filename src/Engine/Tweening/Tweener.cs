namespace Engine.Tweening;

/// <summary>Tweens one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private T _end;
    private bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(Ease.OutQuad)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        _end = end;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Starts from <paramref name="start"/> instead of the value read when the tween starts.</summary>
    public Tweener<T> From(T start)
    {
        _start = start;
        _hasFrom = true;
        return this;
    }

    /// <summary>Changes the target value; a running tween heads for it from where it started.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _end = end;
        return this;
    }

    private protected override void Startup()
    {
        if (!_hasFrom)
        {
            _start = _getter();
        }
    }

    private protected override void Apply(float t, bool backwards)
    {
        _setter(_lerp(_start, _end, Evaluate(t)));
    }

    private protected override void Rewind()
    {
        _setter(_start);
    }
}
