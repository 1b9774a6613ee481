namespace Engine.Tweening;

/// <summary>Tweens one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> m_Getter;
    private readonly Action<T> m_Setter;
    private readonly Func<T, T, float, T> m_Lerp;
    private T m_Start;
    private T m_End;
    private bool m_HasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(Ease.OutQuad)
    {
        m_Getter = getter ?? throw new ArgumentNullException(nameof(getter));
        m_Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_Lerp = lerp;
        m_End = end;
        m_Duration = MathF.Max(0f, duration);
    }

    public T StartValue => m_Start;

    public T EndValue => m_End;

    /// <summary>Starts from <paramref name="start"/> instead of the value read when the tween starts.</summary>
    public Tweener<T> From(T start)
    {
        m_Start = start;
        m_HasFrom = true;
        return this;
    }

    /// <summary>Changes the target value; a running tween heads for it from where it started.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        m_End = end;
        return this;
    }

    private protected override void Startup()
    {
        if (!m_HasFrom)
        {
            m_Start = m_Getter();
        }
    }

    private protected override void Apply(float t, bool backwards)
    {
        m_Setter(m_Lerp(m_Start, m_End, Evaluate(t)));
    }

    private protected override void Rewind()
    {
        m_Setter(m_Start);
    }
}
