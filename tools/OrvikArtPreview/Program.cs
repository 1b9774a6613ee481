/*
 * Writes the generated art to PNG files so that it can be checked by eye. It saves each texture on
 * its own, then a composite of the wheel layers with pointer and gem, then a contact sheet of all
 * textures. Pixels are four bytes each in RGBA order, row by row, and both pictures are blended by
 * hand over an opaque ground. Existing files of the same name are overwritten.
 */
using Orvik.UI;
using StbImageWriteSharp;

// dotnet run -- <output folder>
string output = args.Length > 0 ? args[0] : "orvik-art";
Directory.CreateDirectory(output);
var watch = System.Diagnostics.Stopwatch.StartNew();
var textures = OrvikArt.Textures;
Console.WriteLine($"{textures.Count} images in {watch.ElapsedMilliseconds} ms");
var writer = new ImageWriter();
foreach (var (name, texture) in textures)
{
    // Keeps only the last part of the key, so all images land directly in the output folder.
    var file = Path.Combine(output, Path.GetFileName(name));
    using var stream = File.Create(file);
    writer.WritePng(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, stream);
}

// A quick stack of the wheel's layers on a dark ground, as the stage shows them at rest.
var layers = new[] { "wheel-frame", "wheel-numbers", "wheel-inner", "wheel-center", "wheel-gloss" };
// The first layer fixes the canvas size; whatever reaches beyond it is clipped in Over.
var first = textures[OrvikArt.Prefix + layers[0] + ".png"];
int w = first.Width, h = first.Height;
var px = new byte[w * h * 4];
for (int i = 0; i < px.Length; i += 4) { px[i] = 30; px[i + 1] = 10; px[i + 2] = 40; px[i + 3] = 255; }
// Blends straight alpha onto the opaque canvas, whose own alpha stays 255. A value of 200 at alpha
// 128 over 30 gives 200 * 0.502 + 30 * 0.498, stored as 115.
void Over(Engine.Ui.Rendering.Texture t, int ox, int oy)
{
    for (int y = 0; y < t.Height; y++)
        for (int x = 0; x < t.Width; x++)
        {
            int dx = x + ox, dy = y + oy;
            if (dx < 0 || dy < 0 || dx >= w || dy >= h) continue;
            int s = (y * t.Width + x) * 4, d = (dy * w + dx) * 4;
            float a = t.Pixels[s + 3] / 255f;
            for (int k = 0; k < 3; k++) px[d + k] = (byte)(t.Pixels[s + k] * a + px[d + k] * (1 - a));
        }
}
foreach (var l in layers) Over(textures[OrvikArt.Prefix + l + ".png"], 0, 0);
var pointer = textures[OrvikArt.Prefix + "pointer.png"];
Over(pointer, w / 2 - pointer.Width / 2, 0);
var gem = textures[OrvikArt.Prefix + "gem-on.png"];
Over(gem, w / 2 - gem.Width / 2, 58 - gem.Height / 2);
using (var s = File.Create(Path.Combine(output, "_wheel-composite.png")))
    writer.WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, s);

// A contact sheet of everything, each image scaled into a cell over a checker so transparency shows.
const int cell = 160, cols = 8;
// Ordinal order keeps the cells in the same sequence on any machine's culture.
var all = textures.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
// Rounds up, so 17 images take 3 rows.
int rows = (all.Count + cols - 1) / cols;
int sw = cols * cell, sh = rows * cell;
var sheet = new byte[sw * sh * 4];
for (int y = 0; y < sh; y++)
    for (int x = 0; x < sw; x++)
    {
        int i = (y * sw + x) * 4;
        byte v = (byte)(((x / 10) + (y / 10)) % 2 == 0 ? 60 : 80);
        sheet[i] = v; sheet[i + 1] = v; sheet[i + 2] = (byte)(v + 20); sheet[i + 3] = 255;
    }
for (int n = 0; n < all.Count; n++)
{
    var t = all[n].Value;
    // Fits the longer side to 152 pixels, leaving a margin of 4, and enlarges small images too. A
    // 304 by 152 texture gets k = 0.5, becomes 152 by 76 and sits 4 across and 42 down in its
    // cell.
    float k = Math.Min((cell - 8f) / t.Width, (cell - 8f) / t.Height);
    int tw = (int)(t.Width * k), th = (int)(t.Height * k);
    int ox = (n % cols) * cell + (cell - tw) / 2, oy = (n / cols) * cell + (cell - th) / 2;
    for (int y = 0; y < th; y++)
        for (int x = 0; x < tw; x++)
        {
            // Takes the nearest source pixel; the clamp keeps a rounded-up division from reading
            // past the last row or column.
            int sx = Math.Min(t.Width - 1, (int)(x / k)), sy = Math.Min(t.Height - 1, (int)(y / k));
            int s = (sy * t.Width + sx) * 4, d = ((oy + y) * sw + ox + x) * 4;
            float a = t.Pixels[s + 3] / 255f;
            for (int c2 = 0; c2 < 3; c2++) sheet[d + c2] = (byte)(t.Pixels[s + c2] * a + sheet[d + c2] * (1 - a));
        }
}
using (var s = File.Create(Path.Combine(output, "_sheet.png")))
    writer.WritePng(sheet, sw, sh, ColorComponents.RedGreenBlueAlpha, s);
