/*
 * Holds the fixed colours that artwork code draws with, each converted from a hexadecimal literal
 * once, when the class is first initialised. The fields are read-only, so a tint is changed here
 * and reaches all code that reads the field. Navy and gold come as dark, middle and light steps,
 * which shading relies on keeping in that order.
 */
using OrvikApp.Art;

namespace OrvikApp.Lobby.Art;

/// <summary>The casino look's colours, shared by every generated picture.</summary>
internal static class Palette
{
    public static readonly ArtColor NavyDeep = ArtColor.Hex(0x050B1C);
    public static readonly ArtColor Navy = ArtColor.Hex(0x0B1736);
    public static readonly ArtColor NavyLight = ArtColor.Hex(0x1A2C5C);
    public static readonly ArtColor GoldDark = ArtColor.Hex(0x8A5A14);
    public static readonly ArtColor Gold = ArtColor.Hex(0xE2B04A);
    public static readonly ArtColor GoldLight = ArtColor.Hex(0xFFE7A3);
    public static readonly ArtColor Ivory = ArtColor.Hex(0xFFF6DC);
    public static readonly ArtColor Red = ArtColor.Hex(0xC3253A);
    public static readonly ArtColor RedDark = ArtColor.Hex(0x7A1020);
    public static readonly ArtColor Black = ArtColor.Hex(0x15151C);
    public static readonly ArtColor Green = ArtColor.Hex(0x15904F);
    public static readonly ArtColor Blue = ArtColor.Hex(0x2B74E0);
    public static readonly ArtColor Teal = ArtColor.Hex(0x17A5A5);
    public static readonly ArtColor Purple = ArtColor.Hex(0x7B3FD0);
    public static readonly ArtColor Orange = ArtColor.Hex(0xF08A24);
}
