/// <summary>An RGBA picture drawn in memory: rectangles, lines, discs and pixel-font text; written as a PNG.</summary>
sealed class Raster
{
    public readonly int Width, Height;
    /// <summary>
    /// Rows run from the top, four bytes a pixel in the order red, green, blue, alpha, so pixel (x,
    /// y) starts at (y * Width + x) * 4: in a picture 100 wide, (3, 2) starts at byte 812. There
    /// are no layers, so callers draw from back to front.
    /// </summary>
    readonly byte[] _rgba;

    public Raster(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        // Needs Width, Height and the buffer set first, because FillRect clips to them and Plot
        // writes into it.
        FillRect(0, 0, width, height, background);
    }

    /// <summary>Blends a colour 0xRRGGBBAA over the pixel.</summary>
    public void Plot(int x, int y, uint color)
    {
        // The cast turns a negative coordinate into a huge one, so one comparison checks both
        // ends. Line, Disc and Ring do no clipping of their own and rely on this.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        float a = (color & 0xFF) / 255f;
        _rgba[i] = Mix(_rgba[i], (byte)(color >> 24), a);
        _rgba[i + 1] = Mix(_rgba[i + 1], (byte)(color >> 16), a);
        _rgba[i + 2] = Mix(_rgba[i + 2], (byte)(color >> 8), a);
        // The colour's alpha only sets the blend weight; the stored pixel stays opaque.
        _rgba[i + 3] = 255;
    }

    /// <summary>
    /// With a between 0 and 1 the result lies between the two inputs and fits a byte: 100 under 200
    /// at alpha 0x80 (about 0.502) gives 150.
    /// </summary>
    static byte Mix(byte under, byte over, float a) => (byte)MathF.Round(under + (over - under) * a);

    /// <summary>
    /// Corners may come in either order. The right and bottom edges are exclusive, so rectangles
    /// sharing an edge don't blend twice there, but a side that rounds to nothing still paints one
    /// pixel: x from 10.2 to 10.4 fills column 10.
    /// </summary>
    public void FillRect(double x0, double y0, double x1, double y1, uint color)
    {
        int ax = (int)Math.Round(Math.Min(x0, x1)), bx = (int)Math.Round(Math.Max(x0, x1));
        int ay = (int)Math.Round(Math.Min(y0, y1)), by = (int)Math.Round(Math.Max(y0, y1));
        for (int y = Math.Max(0, ay); y < Math.Min(Height, Math.Max(by, ay + 1)); y++)
            for (int x = Math.Max(0, ax); x < Math.Min(Width, Math.Max(bx, ax + 1)); x++)
                Plot(x, y, color);
    }

    /// <summary>
    /// The stroke is centred on the edges, half of it outside. Each side is a separate Line, so a
    /// translucent colour blends twice where sides meet at the corners.
    /// </summary>
    public void StrokeRect(double x0, double y0, double x1, double y1, uint color, double width = 1)
    {
        Line(x0, y0, x1, y0, color, width);
        Line(x1, y0, x1, y1, color, width);
        Line(x1, y1, x0, y1, color, width);
        Line(x0, y1, x0, y0, color, width);
    }

    /// <summary>A line <paramref name="width"/> pixels thick, drawn as discs along it.</summary>
    public void Line(double x0, double y0, double x1, double y1, uint color, double width = 1)
    {
        double length = Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        // At least one step, so a line of zero length draws a dot instead of dividing by zero.
        // Steps are at most a pixel apart: length 2.4 gives 3 steps of 0.8.
        int steps = Math.Max(1, (int)Math.Ceiling(length));
        double r = width / 2;
        // Each pixel once per line, so translucent lines don't darken where the discs overlap.
        var done = new HashSet<(int, int)>();
        for (int s = 0; s <= steps; s++)
        {
            double x = x0 + (x1 - x0) * s / steps, y = y0 + (y1 - y0) * s / steps;
            // Pixels are tested at their centres. The 0.25 floor keeps the radius at half a pixel
            // or more for very thin lines, and done.Add comes last so that only covered pixels are
            // recorded.
            for (int py = (int)Math.Floor(y - r); py <= (int)Math.Ceiling(y + r); py++)
                for (int px = (int)Math.Floor(x - r); px <= (int)Math.Ceiling(x + r); px++)
                    if ((px + 0.5 - x) * (px + 0.5 - x) + (py + 0.5 - y) * (py + 0.5 - y) <= Math.Max(r * r, 0.25) && done.Add((px, py)))
                        Plot(px, py, color);
        }
    }

    public void Disc(double cx, double cy, double radius, uint color)
    {
        // Each pixel is visited once, so a translucent disc blends evenly.
        for (int y = (int)Math.Floor(cy - radius); y <= (int)Math.Ceiling(cy + radius); y++)
            for (int x = (int)Math.Floor(cx - radius); x <= (int)Math.Ceiling(cx + radius); x++)
                if ((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy) <= radius * radius) Plot(x, y, color);
    }

    public void Ring(double cx, double cy, double radius, uint color, double width)
    {
        for (int y = (int)Math.Floor(cy - radius - width); y <= (int)Math.Ceiling(cy + radius + width); y++)
            for (int x = (int)Math.Floor(cx - radius - width); x <= (int)Math.Ceiling(cx + radius + width); x++)
            {
                double d = Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy));
                // The band straddles the radius: radius 26 with width 4 covers distances 24 to 28.
                if (Math.Abs(d - radius) <= width / 2) Plot(x, y, color);
            }
    }

    /// <summary>Text with its top left at (x, y), in the pixel font scaled by a whole number.</summary>
    public void Text(double x, double y, string text, uint color, int scale = 2)
    {
        // The origin is rounded once, so every font cell is exactly scale pixels square.
        // Characters advance by one cell more than the glyph width, which leaves a blank column
        // between them.
        int left = (int)Math.Round(x), top = (int)Math.Round(y);
        for (int i = 0; i < text.Length; i++)
            for (int gy = 0; gy < PixelFont.Height; gy++)
                for (int gx = 0; gx < PixelFont.Width; gx++)
                    if (PixelFont.Set(text[i], gx, gy))
                        FillRect(left + (i * (PixelFont.Width + 1) + gx) * scale, top + gy * scale,
                            left + (i * (PixelFont.Width + 1) + gx + 1) * scale, top + (gy + 1) * scale, color);
    }

    /// <summary>Text centred on (cx, cy) over a box of <paramref name="box"/> colour with a pixel of margin.</summary>
    public void Label(double cx, double cy, string text, uint color, uint box, int scale = 2)
    {
        // The box reaches 3 pixels beyond the measured text at any scale, and is filled first so
        // the text lands on top.
        int w = PixelFont.Measure(text, scale), h = PixelFont.Height * scale;
        FillRect(cx - w / 2.0 - 3, cy - h / 2.0 - 3, cx + w / 2.0 + 3, cy + h / 2.0 + 3, box);
        Text(cx - w / 2.0, cy - h / 2.0, text, color, scale);
    }

    public void Save(string path) => Sumway.IconGen.Png.Write(path, Width, Height, _rgba);
}
