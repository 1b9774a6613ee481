using System.Numerics;
using Engine.Ui;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;
using OrvikApp.Brelko;

namespace Brelko.UI;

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

    private static readonly Color Wood = new(92, 48, 22);
    private static readonly Color WoodLight = new(140, 80, 36);
    private static readonly Color Gold = new(214, 176, 72);
    private static readonly Color GoldDark = new(150, 112, 36);
    private static readonly Color Track = new(34, 24, 18);

    private readonly Element ring;
    private readonly Element cone;
    private readonly Element ball;
    private readonly Element diamond;
    private readonly Label[] numbers = new Label[38];
    private readonly BrelkoSpin spin = new();
    private float size = 400;
    private double ringDegrees;
    private double ballDegrees = BrelkoSpin.DefaultStopAngle;
    private float shimmer;

    public BrelkoWheelView()
    {
        Root = BrelkoUi.Box("Spining Wheel");
        Root.PickingMode = PickingMode.Ignore;
        var rim = BrelkoUi.Box("WheelRim");
        rim.Paint = PaintRim;
        Fill(rim);
        Root.Add(rim);
        ring = BrelkoUi.Box("OuterNumberRing");
        ring.Paint = PaintPockets;
        Fill(ring);
        Root.Add(ring);
        for (int i = 0; i < 38; i++)
        {
            var l = BrelkoUi.Text("pocket-" + BrelkoWheelMath.DisplayedWheelOrder[i], Color.White);
            l.Style.Right = null;
            l.Style.Bottom = null;
            l.Text = BrelkoWheelMath.DisplayedWheelOrder[i];
            numbers[i] = l;
            ring.Add(l);
        }
        cone = BrelkoUi.Box("middle gold parts");
        cone.Paint = PaintCone;
        Root.Add(cone);
        diamond = BrelkoUi.Box("diamond");
        diamond.Paint = PaintDiamond;
        Root.Add(diamond);
        ball = BrelkoUi.Box("WheelBall");
        ball.PickingMode = PickingMode.Ignore;
        ball.Style.BackgroundColor = new Color(246, 246, 242);
        ball.Style.BorderColor = new Color(170, 170, 170);
        ball.Style.BorderWidth = 1;
        Root.Add(ball);
    }

    public Element Root { get; }

    public bool IsSpinning => spin.Active;

    /// <summary>The ring's rotation, counter-clockwise degrees.</summary>
    public double RingDegrees => ringDegrees;

    /// <summary>The ball's orbit angle, clockwise from the top.</summary>
    public double BallDegrees => ballDegrees;

    /// <summary>The pocket under the ball now, or empty.</summary>
    public string PocketUnderBall
    {
        get
        {
            double a = BrelkoWheelMath.Normalize(ballDegrees + ringDegrees);
            int i = (int)Math.Floor(a / BrelkoWheelMath.PocketDegrees) % 38;
            return BrelkoWheelMath.DisplayedWheelOrder[i];
        }
    }

    public void Layout(RectF rect)
    {
        BrelkoUi.Place(Root, rect);
        size = Math.Min(rect.Width, rect.Height);
        float coneSize = size * 0.5f;
        BrelkoUi.Place(cone, new RectF((rect.Width - coneSize) / 2, (rect.Height - coneSize) / 2, coneSize, coneSize));
        float dw = size * 0.07f;
        BrelkoUi.Place(diamond, new RectF(rect.Width / 2 - dw / 2, rect.Height / 2 - size * 0.475f, dw, dw * 0.7f));
        float r = size * 0.405f, cell = size * 0.07f;
        for (int i = 0; i < 38; i++)
        {
            double a = (BrelkoWheelMath.PocketDegrees * i + BrelkoWheelMath.PocketDegrees / 2) * Math.PI / 180;
            var l = numbers[i];
            l.Style.Left = (float)(rect.Width / 2 + r * Math.Sin(a) - cell / 2);
            l.Style.Top = (float)(rect.Height / 2 - r * Math.Cos(a) - cell / 2);
            l.Style.Width = cell;
            l.Style.Height = cell;
            l.Style.FontSize = size * 0.03f;
            l.Style.Rotate = (float)(BrelkoWheelMath.PocketDegrees * i + BrelkoWheelMath.PocketDegrees / 2);
        }
        ball.Style.Width = size * 0.04f;
        ball.Style.Height = size * 0.04f;
        ball.Style.BorderRadius = size * 0.02f;
        Apply();
    }

    /// <summary>Starts the run to <paramref name="number"/>; ignored while one runs. False when the number has no pocket.</summary>
    public bool StartSpin(string number, double seconds)
    {
        if (spin.Active) return true;
        double? pocket = BrelkoWheelMath.PocketAngle(number);
        spin.Start(ringDegrees, pocket ?? Random.Shared.NextDouble() * 360, seconds);
        Apply();
        return pocket is not null;
    }

    /// <summary>Once per frame; true on the frame the ball stops.</summary>
    public bool Tick(float deltaSeconds)
    {
        if (!spin.Active) return false;
        bool ended = spin.Advance(deltaSeconds);
        ringDegrees = spin.Ring;
        ballDegrees = spin.Ball;
        shimmer += deltaSeconds;
        Apply();
        return ended;
    }

    /// <summary>Puts the ball on the number's pocket at once (the spin was missed); the ring keeps still.</summary>
    public void SnapBallTo(string number)
    {
        if (BrelkoWheelMath.PocketAngle(number) is not { } pocket) return;
        spin.Cancel();
        ballDegrees = BrelkoWheelMath.OrbitAngleOf(pocket, ringDegrees);
        Apply();
    }

    private void Apply()
    {
        ring.Style.Rotate = (float)-ringDegrees;
        cone.Style.Rotate = (float)-ringDegrees;
        float factor = spin.Active ? BallRadiusFactor : BallRestingRadiusFactor;
        float orbit = size * 0.5f * factor * 1.3f;
        var (x, y) = BrelkoWheelMath.OrbitPoint(ballDegrees, orbit, orbit);
        float b = size * 0.04f;
        var rect = Root.Style;
        float w = rect.Width?.Value ?? size, h = rect.Height?.Value ?? size;
        ball.Style.Left = (float)(w / 2 + x - b / 2);
        ball.Style.Top = (float)(h / 2 - y - b / 2);
        // The diamond glints while the wheel turns.
        diamond.Style.Opacity = spin.Active ? 0.75f + 0.25f * MathF.Abs(MathF.Sin(shimmer * 9f)) : 1f;
    }

    private static void Fill(Element e)
    {
        e.Style.Left = 0;
        e.Style.Top = 0;
        e.Style.Right = 0;
        e.Style.Bottom = 0;
        e.PickingMode = PickingMode.Ignore;
    }

    private static void Disc(Painter2D p, Vector2 c, float r, Color color)
    {
        p.BeginPath();
        p.Arc(c, r, 0, 360);
        p.ClosePath();
        p.FillColor = color;
        p.Fill();
    }

    private static void PaintRim(Painter2D p)
    {
        var r = p.Rect;
        var c = new Vector2(r.Width / 2, r.Height / 2);
        float s = Math.Min(r.Width, r.Height) / 2;
        Disc(p, c, s, GoldDark);
        Disc(p, c, s * 0.97f, Wood);
        Disc(p, c, s * 0.9f, WoodLight);
        Disc(p, c, s * 0.86f, Track);
    }

    private static void PaintPockets(Painter2D p)
    {
        var r = p.Rect;
        var c = new Vector2(r.Width / 2, r.Height / 2);
        float s = Math.Min(r.Width, r.Height) / 2;
        float outer = s * 0.84f, inner = s * 0.62f;
        for (int i = 0; i < 38; i++)
        {
            string n = BrelkoWheelMath.DisplayedWheelOrder[i];
            var color = BrelkoSpots.ColorOf(n) switch { "red" => BrelkoTableView.RedCell, "black" => BrelkoTableView.BlackCell, _ => BrelkoTableView.GreenCell };
            // Painter angles run from the +x axis clockwise (y down); pockets from the top.
            float a0 = (float)(BrelkoWheelMath.PocketDegrees * i) - 90, a1 = a0 + (float)BrelkoWheelMath.PocketDegrees;
            p.BeginPath();
            p.Arc(c, outer, a0, a1);
            p.Arc(c, inner, a1, a0, anticlockwise: true);
            p.ClosePath();
            p.FillColor = color;
            p.Fill();
            p.StrokeColor = Gold;
            p.LineWidth = Math.Max(1, s * 0.006f);
            p.Stroke();
        }
        p.BeginPath();
        p.Arc(c, inner, 0, 360);
        p.ClosePath();
        p.StrokeColor = Gold;
        p.LineWidth = Math.Max(1.5f, s * 0.012f);
        p.Stroke();
    }

    private static void PaintCone(Painter2D p)
    {
        var r = p.Rect;
        var c = new Vector2(r.Width / 2, r.Height / 2);
        float s = Math.Min(r.Width, r.Height) / 2;
        Disc(p, c, s * 0.98f, Wood);
        Disc(p, c, s * 0.9f, WoodLight);
        for (int k = 0; k < 4; k++)
        {
            float a = k * 90 - 90;
            p.BeginPath();
            p.MoveTo(c);
            var tip = c + new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180)) * s * 0.82f;
            var side = new Vector2(-(tip.Y - c.Y), tip.X - c.X) * 0.12f;
            p.LineTo(c + side);
            p.LineTo(tip);
            p.LineTo(c - side);
            p.ClosePath();
            p.FillColor = Gold;
            p.Fill();
        }
        Disc(p, c, s * 0.3f, GoldDark);
        Disc(p, c, s * 0.24f, Gold);
        Disc(p, c, s * 0.1f, new Color(250, 230, 150));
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
