/*
 * Widens the stage's deck and backdrop when Apply finds room to spare, and undoes it when there is
 * none. Apply ends by passing the fit's extra width to ApplyWidening, which makes the photo slices
 * on first need, shows or hides them, and then either clears its inline styles or writes the
 * numbers planned by ResponsiveMath.Widen. The slices are children of the backdrop core and are
 * kept in fields between calls, until OnDisable removes them and clears the fields.
 */
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Orvik.UI;

public sealed partial class OrvikResponsiveLayout
{
    /// <summary>The three backdrop slices (left, middle, right); null until the first widening.</summary>
    public Element? PhotoLeft => m_PhotoLeft;
    public Element? PhotoMiddle => m_PhotoMiddle;
    public Element? PhotoRight => m_PhotoRight;

    /// <summary>
    /// Widens deck and backdrop to <paramref name="extra"/> design units and moves the side panels
    /// out; 0 or less puts everything back to the style sheet's values.
    /// </summary>
    public void ApplyWidening(float extra)
    {
        // All four elements must be present; with one absent nothing is touched, so the stage is
        // never widened in part.
        if (m_Deck is null || m_BgCore is null || m_HudLeft is null || m_HudRight is null)
            return;
        // Comes before the display is set, so that slices made in this call are shown by the loop
        // below.
        if (extra > 0)
            EnsurePhotoSlices();
        var display = extra > 0 ? DisplayStyle.Flex : DisplayStyle.None;
        foreach (var slice in (ReadOnlySpan<Element?>)[m_PhotoLeft, m_PhotoMiddle, m_PhotoRight])
            if (slice is not null)
                slice.Style.Display = display;

        if (extra <= 0)
        {
            // Null drops the inline value so the sheet's rule applies again, where 0 would
            // override it. The hidden slices keep their last placement.
            m_Deck.Style.Width = null;
            m_Deck.Style.MarginLeft = null;
            m_BgCore.Style.Width = null;
            m_BgCore.Style.MarginLeft = null;
            m_HudLeft.Style.TranslateX = null;
            m_HudRight.Style.TranslateX = null;
            return;
        }

        var plan = ResponsiveMath.Widen(extra, m_LandscapeDesignSize.X);
        m_Deck.Style.Width = plan.DeckWidth;
        m_Deck.Style.MarginLeft = plan.DeckMarginLeft;
        m_BgCore.Style.Width = plan.BackdropWidth;
        m_BgCore.Style.MarginLeft = plan.BackdropMarginLeft;
        if (m_PhotoLeft is not null)
        {
            // Testing the left slice is enough for the others: all six slice and image fields are
            // set together and cleared together.
            Place(m_PhotoLeft, m_PhotoLeftImage!, plan.LeftSlice);
            Place(m_PhotoMiddle!, m_PhotoMiddleImage!, plan.MiddleSlice);
            Place(m_PhotoRight!, m_PhotoRightImage!, plan.RightSlice);
        }
        // A translation moves the panels out from wherever the sheet puts them, in either orientation.
        m_HudLeft.Style.TranslateX = -plan.HudOffset;
        m_HudRight.Style.TranslateX = plan.HudOffset;
    }

    /// <summary>Makes the three slices of the backdrop's photo, once.</summary>
    public void EnsurePhotoSlices()
    {
        if (m_BgCore is null || m_PhotoLeft is not null)
            return;
        // The photo is read only here, so a later change of the backdrop's image does not reach
        // slices already made.
        var photo = m_BgCore.ResolvedStyle.BackgroundImage;
        (m_PhotoLeft, m_PhotoLeftImage) = NewPhotoSlice(photo);
        (m_PhotoMiddle, m_PhotoMiddleImage) = NewPhotoSlice(photo);
        (m_PhotoRight, m_PhotoRightImage) = NewPhotoSlice(photo);
        m_PhotoLeft.Name = "ov-photo-left";
        m_PhotoMiddle.Name = "ov-photo-middle";
        m_PhotoRight.Name = "ov-photo-right";
        m_BgCore.Add(m_PhotoLeft);
        m_BgCore.Add(m_PhotoMiddle);
        m_BgCore.Add(m_PhotoRight);
    }

    /// <summary>A pointer-transparent slice that clips a full-height copy of the photo.</summary>
    public static (Element Slice, Image Image) NewPhotoSlice(Texture? photo)
    {
        var slice = new Element { PickingMode = PickingMode.Ignore };
        slice.AddClass("ov-photo-slice");
        var s = slice.Style;
        s.Position = Position.Absolute;
        s.Top = 0f;
        s.Bottom = 0f;
        s.Overflow = Overflow.Hidden;
        var image = new Image(photo) { PickingMode = PickingMode.Ignore, ScaleMode = ScaleMode.StretchToFill };
        var i = image.Style;
        i.Position = Position.Absolute;
        i.Top = 0f;
        i.Bottom = 0f;
        i.BackgroundSize = BackgroundSize.Stretch;
        slice.Add(image);
        return (slice, image);
    }

    /// <summary>
    /// The image's left counts from the slice's own left edge. With left 100, width 200, imageLeft
    /// -50 and imageWidth 400, the slice shows the image from 50 to 250 of its 400 units.
    /// </summary>
    public static void PlaceSlice(Element slice, Element image, float left, float width, float imageLeft, float imageWidth)
    {
        slice.Style.Left = left;
        slice.Style.Width = width;
        image.Style.Left = imageLeft;
        image.Style.Width = imageWidth;
    }

    private static void Place(Element slice, Element image, SliceBox box) =>
        PlaceSlice(slice, image, box.Left, box.Width, box.ImageLeft, box.ImageWidth);
}
