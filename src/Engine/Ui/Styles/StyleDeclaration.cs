/*
 * Pairs one style property with the value set for it.
 */
namespace Engine.Ui.Styles;

public readonly record struct StyleDeclaration(StyleProperty Property, StyleValue Value);
