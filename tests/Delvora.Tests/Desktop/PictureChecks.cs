namespace Delvora.Tests.Desktop;

/// <summary>Measures on the game's screenshots that tell a drawn, changing screen from a blank or frozen one.</summary>
static class PictureChecks
{
    /// <summary>How many colours a rectangle shows, sampled every <paramref name="step"/> pixels.</summary>
    public static int Distinct(PngReader.Picture p, int x0, int y0, int x1, int y1, int step = 2)
    {
        var colours = new HashSet<uint>();
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step)
                colours.Add(p.Pixel(x, y));
        return colours.Count;
    }

    /// <summary>Whether any sampled pixel of a rectangle differs between the two pictures.</summary>
    public static bool Differs(PngReader.Picture a, PngReader.Picture b, int x0, int y0, int x1, int y1, int step = 1)
    {
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step)
                if (a.Pixel(x, y) != b.Pixel(x, y))
                    return true;
        return false;
    }

    /// <summary>The share of pixels (every fourth in each direction) that differ between the two pictures.</summary>
    public static double Difference(PngReader.Picture a, PngReader.Picture b)
    {
        int differ = 0, all = 0;
        for (int y = 0; y < a.Height; y += 4)
            for (int x = 0; x < a.Width; x += 4, all++)
                if (a.Pixel(x, y) != b.Pixel(x, y))
                    differ++;
        return differ / (double)all;
    }
}
