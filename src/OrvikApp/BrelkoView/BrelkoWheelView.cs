using System.Numerics;
using Engine.Ui;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;
using OrvikApp.Brelko;

namespace OrvikApp.BrelkoView;

/// <summary>
/// The double-zero wheel: a turning ring of 38 pockets with their numbers, the cone and turret, the
/// diamond marker at the top and the ball on its orbit. Spins to the server's number; snaps there
/// when the spin was missed.
/// </summary>
public sealed class BrelkoWheelView
{
    public const float BallRadiusFactor = 0.58f;
    public const float BallRestingRadiusFactor = 0.58f;
    public const float ZoomHold = 0.5f;
    public const float BallShare = 0.045f;

    private static readonly Color Gold = new(214, 176, 72);

    private readonly Element _ring;
    private readonly Element _cone;
    private readonly Element _ball;
    private readonly Element _diamond;
    private readonly BrelkoSpin _spin = new();
    private float _size = 400;
    private double _ringDegrees;
    private double _ballDegrees = BrelkoSpin.DefaultStopAngle;
    private float _shimmer;

    public BrelkoWheelView()
    {
        Root = BrelkoUi.Box("Spining Wheel");
        Root.PickingMode = PickingMode.Ignore;
        var bowl = Picture("WheelBowl", "bowl");
        Fill(bowl);
        Root.Add(bowl);
        _ring = Picture("OuterNumberRing", "ring");
        Fill(_ring);
        Root.Add(_ring);
        _cone = Picture("middle gold parts", "turret");
        Root.Add(_cone);
        _diamond = BrelkoUi.Box("diamond");
        _diamond.Paint = PaintDiamond;
        Root.Add(_diamond);
        _ball = Picture("WheelBall", "ball");
        _ball.PickingMode = PickingMode.Ignore;
        Root.Add(_ball);
    }

    private static Image Picture(string name, string art)
    {
        var image = BrelkoUi.Box(new Image(BrelkoArt.Get(art)), name);
        image.PickingMode = PickingMode.Ignore;
        image.ScaleMode = ScaleMode.ScaleToFit;
        return image;
    }

    public Element Root { get; }

    public bool IsSpinning => _spin.Active;

    /// <summary>The ring's rotation, counter-clockwise degrees.</summary>
    public double RingDegrees => _ringDegrees;

    /// <summary>The ball's orbit angle, clockwise from the top.</summary>
    public double BallDegrees => _ballDegrees;

    /// <summary>The pocket under the ball now, or empty.</summary>
    public string PocketUnderBall
    {
        get
        {
            double a = BrelkoWheelMath.Normalize(_ballDegrees + _ringDegrees);
            int i = (int)Math.Floor(a / BrelkoWheelMath.PocketDegrees) % 38;
            return BrelkoWheelMath.DisplayedWheelOrder[i];
        }
    }

    public void Layout(RectF rect)
    {
        BrelkoUi.Place(Root, rect);
        _size = Math.Min(rect.Width, rect.Height);
        float coneSize = _size * 0.42f;
        BrelkoUi.Place(_cone, new RectF((rect.Width - coneSize) / 2, (rect.Height - coneSize) / 2, coneSize, coneSize));
        float dw = _size * 0.07f;
        BrelkoUi.Place(_diamond, new RectF(rect.Width / 2 - dw / 2, rect.Height / 2 - _size * 0.475f, dw, dw * 0.7f));
        _ball.Style.Width = _size * BallShare;
        _ball.Style.Height = _size * BallShare;
        Apply();
    }

    /// <summary>Starts the run to <paramref name="number"/>; ignored while one runs. False when the number has no pocket.</summary>
    public bool StartSpin(string number, double seconds)
    {
        if (_spin.Active) return true;
        double? pocket = BrelkoWheelMath.PocketAngle(number);
        _spin.Start(_ringDegrees, pocket ?? Random.Shared.NextDouble() * 360, seconds);
        Apply();
        return pocket is not null;
    }

    /// <summary>Once per frame; true on the frame the ball stops.</summary>
    public bool Tick(float deltaSeconds)
    {
        if (!_spin.Active) return false;
        bool ended = _spin.Advance(deltaSeconds);
        _ringDegrees = _spin.Ring;
        _ballDegrees = _spin.Ball;
        _shimmer += deltaSeconds;
        Apply();
        return ended;
    }

    /// <summary>Puts the ball on the number's pocket at once (the spin was missed); the ring keeps still.</summary>
    public void SnapBallTo(string number)
    {
        if (BrelkoWheelMath.PocketAngle(number) is not { } pocket) return;
        _spin.Cancel();
        _ballDegrees = BrelkoWheelMath.OrbitAngleOf(pocket, _ringDegrees);
        Apply();
    }

    private void Apply()
    {
        _ring.Style.Rotate = (float)-_ringDegrees;
        _cone.Style.Rotate = (float)-_ringDegrees;
        float factor = _spin.Active ? BallRadiusFactor : BallRestingRadiusFactor;
        // The ball runs in the pockets, between the ring's inner and outer edge.
        float orbit = _size * 0.5f * 0.985f * (BrelkoArt.PocketInner + BrelkoArt.PocketOuter) / 2 * (factor / BallRadiusFactor);
        var (x, y) = BrelkoWheelMath.OrbitPoint(_ballDegrees, orbit, orbit);
        float b = _size * BallShare;
        var rect = Root.Style;
        float w = rect.Width?.Value ?? _size, h = rect.Height?.Value ?? _size;
        // Moved by translation: a paint change, not a new layout every frame.
        float left = w / 2 - b / 2, top = h / 2 - b / 2;
        if (_ball.Style.Left?.Value != left) _ball.Style.Left = left;
        if (_ball.Style.Top?.Value != top) _ball.Style.Top = top;
        _ball.Style.TranslateX = (float)x;
        _ball.Style.TranslateY = (float)-y;
        // The diamond glints while the wheel turns.
        _diamond.Style.Opacity = _spin.Active ? 0.75f + 0.25f * MathF.Abs(MathF.Sin(_shimmer * 9f)) : 1f;
    }

    private static void Fill(Element e)
    {
        e.Style.Left = 0;
        e.Style.Top = 0;
        e.Style.Right = 0;
        e.Style.Bottom = 0;
        e.PickingMode = PickingMode.Ignore;
    }





    private static void PaintDiamond(Painter2D p)
    {
        var r = p.Rect;
        p.BeginPath();
        p.MoveTo(new(r.Width / 2, 0));
        p.LineTo(new(r.Width, r.Height * 0.45f));
        p.LineTo(new(r.Width / 2, r.Height));
        p.LineTo(new(0, r.Height * 0.45f));
        p.ClosePath();
        p.FillColor = new Color(210, 236, 255);
        p.Fill();
        p.StrokeColor = Gold;
        p.LineWidth = 1.5f;
        p.Stroke();
    }
}
