using Velotrax.Engine.Core;

namespace Velotrax.Game.Chaser;

/// <summary>
/// The live view's picture when no camera fills the render texture (headless runs): a small drawing of this
/// device's run in the HUD's colours — sky, the three lanes streaming by, the runner in its lane and at its
/// height, and a coin bar that grows with the score — so that the frames streamed in a test show the run.
/// </summary>
public static class LiveViewPainter
{
    private static readonly Color Sky = Color.FromBytes(96, 190, 255);
    private static readonly Color Road = Color.FromBytes(92, 96, 110);
    private static readonly Color Stripe = Color.FromBytes(240, 240, 240);
    private static readonly Color Runner = Color.FromBytes(255, 148, 40);
    private static readonly Color Coin = Color.FromBytes(255, 214, 52);

    /// <summary>Paints into <paramref name="rgba"/> (top row first). Lane −1, 0 or 1; height in world units; distance for the stripes.</summary>
    public static void Paint(byte[] rgba, int width, int height, float laneX, float heightY, float distance, float score)
    {
        int horizon = height * 2 / 5;
        int stripeShift = (int)(distance * 4f) & 7;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color c;
                if (y < horizon) c = Sky;
                else
                {
                    // lanes converge on the horizon: four lane edges at a perspective of the row
                    float t = (y - horizon) / (float)(height - horizon);
                    float half = width * (0.15f + 0.45f * t);
                    float dx = (x - width * 0.5f) / half;
                    c = Road;
                    if (MathF.Abs(dx) > 1f) c = Color.FromBytes(72, 160, 80);
                    else if ((MathF.Abs(MathF.Abs(dx) - 1f / 3f) < 0.05f) && ((y + stripeShift) & 7) < 4) c = Stripe;
                }
                Put(rgba, width, x, y, c);
            }
        }
        // the runner: a block in its lane, lifted by its height
        float lane = Math.Clamp(laneX / 5f, -1.5f, 1.5f);
        int cx = (int)(width * 0.5f + lane * width * 0.2f);
        int feet = height - 8 - (int)Math.Clamp(heightY * 3f, 0f, height * 0.4f);
        for (int y = feet - 18; y < feet; y++)
            for (int x = cx - 5; x <= cx + 5; x++)
                if (x >= 0 && x < width && y >= 0 && y < height) Put(rgba, width, x, y, Runner);
        // the coin bar at the top grows with the score and wraps every 1000
        int bar = (int)(width * ((score % 1000f) / 1000f));
        for (int y = 2; y < 6; y++)
            for (int x = 2; x < 2 + bar && x < width - 2; x++) Put(rgba, width, x, y, Coin);
    }

    private static void Put(byte[] rgba, int width, int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        rgba[i] = (byte)(c.r * 255f + 0.5f);
        rgba[i + 1] = (byte)(c.g * 255f + 0.5f);
        rgba[i + 2] = (byte)(c.b * 255f + 0.5f);
        rgba[i + 3] = 255;
    }
}
