using Engine.Ui.Rendering;

namespace Engine.Ui;

/// <summary>The layout of <see cref="Target"/> went from <see cref="OldRect"/> to <see cref="NewRect"/>.</summary>
public readonly record struct GeometryChangedEvent(Element Target, RectF OldRect, RectF NewRect);
