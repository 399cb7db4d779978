namespace Vantor.AtlasTool;

internal static class PixelOps
{
    /// <summary>Premultiplied RGBA to straight RGBA, in place, with integer rounding.</summary>
    public static void Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0)
            {
                px[i] = px[i + 1] = px[i + 2] = 0;
            }
            else if (a < 255)
            {
                for (int c = 0; c < 3; c++)
                {
                    int v = (px[i + c] * 255 + a / 2) / a;
                    px[i + c] = (byte)Math.Min(v, 255);
                }
            }
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their nearest drawn neighbours (alpha stays 0),
    /// so bilinear filtering and mipmaps of the straight-alpha texture don't pull in dark fringes.
    /// </summary>
    public static void BleedIntoTransparent(byte[] px, int w, int h)
    {
        var done = new bool[w * h];
        int remaining = 0;
        for (int i = 0; i < done.Length; i++)
        {
            done[i] = px[i * 4 + 3] != 0;
            if (!done[i]) remaining++;
        }
        if (remaining == done.Length)
        {
            return;
        }
        var filled = new List<int>();
        while (remaining > 0)
        {
            filled.Clear();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int p = y * w + x;
                    if (done[p]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= h) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= w || (dx == 0 && dy == 0)) continue;
                            int q = yy * w + xx;
                            if (!done[q]) continue;
                            r += px[q * 4];
                            g += px[q * 4 + 1];
                            b += px[q * 4 + 2];
                            n++;
                        }
                    }
                    if (n == 0) continue;
                    // Applied after the pass, so each pass reads only the previous pass's result.
                    filled.Add(p);
                    filled.Add((r + n / 2) / n);
                    filled.Add((g + n / 2) / n);
                    filled.Add((b + n / 2) / n);
                }
            }
            if (filled.Count == 0) break;
            for (int k = 0; k < filled.Count; k += 4)
            {
                int p = filled[k];
                px[p * 4] = (byte)filled[k + 1];
                px[p * 4 + 1] = (byte)filled[k + 2];
                px[p * 4 + 2] = (byte)filled[k + 3];
            }
            for (int k = 0; k < filled.Count; k += 4)
            {
                done[filled[k]] = true;
            }
            remaining -= filled.Count / 4;
        }
    }

    /// <summary>
    /// Lays a soft line of <paramref name="colour"/> around the drawn pixels, under them: each
    /// pixel takes the largest alpha within <paramref name="radius"/> px, fading over the last
    /// pixel, times <paramref name="strength"/> (0 to 255). Straight RGBA, in place; integer
    /// arithmetic over a fixed weight table, so the result is the same on every machine.
    /// </summary>
    public static void Outline(byte[] px, int w, int h, double radius, (byte R, byte G, byte B) colour, int strength)
    {
        int reach = (int)Math.Ceiling(radius + 0.5);
        int side = 2 * reach + 1;
        var weight = new int[side * side];
        for (int dy = -reach; dy <= reach; dy++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                double d = Math.Sqrt(dx * dx + dy * dy);
                double cover = Math.Clamp(radius + 0.5 - d, 0, 1);
                weight[(dy + reach) * side + dx + reach] = (int)Math.Round(cover * 256);
            }
        }

        var line = new int[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int best = 0;
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= h) continue;
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= w) continue;
                        int v = px[(yy * w + xx) * 4 + 3] * weight[(dy + reach) * side + dx + reach];
                        if (v > best) best = v;
                    }
                }
                // 0 to 255 × 256 → 0 to 255, then scaled by the strength.
                line[y * w + x] = ((best + 128) >> 8) * strength / 255;
            }
        }

        for (int i = 0; i < w * h; i++)
        {
            int p = i * 4;
            int a = px[p + 3];
            int under = line[i] * (255 - a) / 255;
            int total = a + under;
            if (total == 0) continue;
            px[p] = (byte)((px[p] * a + colour.R * under + total / 2) / total);
            px[p + 1] = (byte)((px[p + 1] * a + colour.G * under + total / 2) / total);
            px[p + 2] = (byte)((px[p + 2] * a + colour.B * under + total / 2) / total);
            px[p + 3] = (byte)total;
        }
    }
}
