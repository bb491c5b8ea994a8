/*
 * Keeps one lazily painted 512 by 512 texture for each zombie skin and hands it out by enum value.
 * Painting has two stages: a per-pixel fill lays down skin, stripes, clothes and dirt, where later
 * layers replace or darken earlier ones, and then the face and wounds are blended on top. The fill
 * must come first because it overwrites the whole canvas. Its function runs on several threads at
 * once, so it only reads the palette, seed and row limits worked out beforehand.
 */
using System.Numerics;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Assets.Models;

namespace Oskerfell.Game.Assets.Textures;

/// <summary>
/// Paints the skin of a zombie pin on the layout of <see cref="ZombiePinUv"/>: skin with blotches,
/// the pin's two red neck stripes gone ragged, a torn shirt and trousers, glowing eyes and a stitched
/// mouth. The eyes are marked as glowing in the alpha channel.
/// </summary>
public static class ZombieSkinTexture
{
    private const int Size = 512;

    /// <summary>
    /// The array is indexed by the enum's number, which works because the skins are numbered 0 to 3
    /// without gaps. Explicit values with a gap would make the lookup pick the wrong entry or run
    /// off the end.
    /// </summary>
    private static readonly TextureData[] Skins = Enum.GetValues<ZombieSkin>()
        .Select(skin => PixelCanvas.Painted($"ZombieSkin.{skin}", Size, Size, canvas => Paint(skin, canvas)))
        .ToArray();

    /// <summary>The shared texture of a skin, painted on first use.</summary>
    public static TextureData For(ZombieSkin skin) => Skins[(int)skin];

    private readonly record struct Palette(Vector3 Skin, Vector3 Blotch, Vector3 Shirt, Vector3 Trousers, bool Plaid);

    /// <summary>
    /// Pale has no arm of its own: a skin added to the enum without one here would also take these
    /// last colours.
    /// </summary>
    private static Palette PaletteOf(ZombieSkin skin) => skin switch
    {
        ZombieSkin.Rotting => new(new(0.45f, 0.6f, 0.3f), new(0.24f, 0.3f, 0.1f), new(0.38f, 0.27f, 0.17f), new(0.2f, 0.17f, 0.22f), true),
        ZombieSkin.Drowned => new(new(0.55f, 0.63f, 0.7f), new(0.3f, 0.38f, 0.5f), new(0.16f, 0.2f, 0.36f), new(0.14f, 0.14f, 0.16f), false),
        ZombieSkin.Bruised => new(new(0.62f, 0.48f, 0.66f), new(0.34f, 0.16f, 0.38f), new(0.45f, 0.1f, 0.12f), new(0.12f, 0.12f, 0.15f), false),
        _ => new(new(0.88f, 0.86f, 0.78f), new(0.45f, 0.52f, 0.5f), new(0.27f, 0.32f, 0.2f), new(0.22f, 0.18f, 0.14f), true),
    };

    private static void Paint(ZombieSkin skin, PixelCanvas canvas)
    {
        var palette = PaletteOf(skin);
        // Gives 100, 137, 174 and 211. The small offsets added below give each layer its own
        // noise, so holes, hems and scuffs do not follow the same pattern.
        var seed = 100 + (int)skin * 37;
        // Heights on the pin become pixel rows here. Rows count downwards, so the greater height
        // is the top edge of a band and the range tests below rely on that order.
        var stripeTopA = ZombiePinUv.BodyV(0.277f) * Size;
        var stripeBottomA = ZombiePinUv.BodyV(0.270f) * Size;
        var stripeTopB = ZombiePinUv.BodyV(0.265f) * Size;
        var stripeBottomB = ZombiePinUv.BodyV(0.258f) * Size;
        var shirtTop = ZombiePinUv.BodyV(0.232f) * Size;
        var shirtBottom = ZombiePinUv.BodyV(0.105f) * Size;
        var belt = ZombiePinUv.BodyV(0.095f) * Size;
        canvas.Fill((x, y) =>
        {
            var u = (float)x / Size;
            var blotch = ValueNoise.Fractal(x / 32f, y / 32f, seed, 4, Size / 32);
            var speck = ValueNoise.Sample(x / 3f, y / 3f, seed + 1, Size / 3);
            var colour = palette.Skin * (0.78f + 0.3f * blotch + 0.08f * speck);
            // Blotches start where the noise passes 0.52 and reach their 0.85 cap at about 0.80,
            // so some skin colour always remains.
            colour = Vector3.Lerp(colour, palette.Blotch, Math.Clamp((blotch - 0.52f) * 3f, 0f, 0.85f));
            if (skin == ZombieSkin.Pale)
            {
                var vein = MathF.Abs(ValueNoise.Fractal(x / 20f, y / 20f, seed + 2, 3, Size / 20) - 0.5f);
                if (vein < 0.015f) colour = Vector3.Lerp(colour, new Vector3(0.35f, 0.4f, 0.55f), 0.6f);
            }

            // The classic pair of red stripes round the neck, scuffed.
            var scuff = ValueNoise.Sample(x / 5f, y / 2f, seed + 3, Size / 5);
            if (scuff < 0.72f && ((y >= stripeTopA && y <= stripeBottomA) || (y >= stripeTopB && y <= stripeBottomB)))
                colour = new Vector3(0.62f, 0.07f, 0.06f) * (0.8f + 0.3f * speck);

            // Torn shirt over chest and belly: ragged edges and holes that show the skin.
            var ragTop = shirtTop + (ValueNoise.Sample(x / 9f, 0.5f, seed + 4, Size / 9) - 0.5f) * 22f;
            var ragBottom = shirtBottom + (ValueNoise.Sample(x / 7f, 1.5f, seed + 5, Size / 7) - 0.2f) * 34f;
            var hole = ValueNoise.Fractal(x / 22f, y / 22f, seed + 6, 3, Size / 22);
            var inShirtBand = y >= ragTop && y <= ragBottom && y < ZombiePinUv.HipsBottom * Size;
            if (inShirtBand && hole < 0.66f)
            {
                var cloth = palette.Shirt * (0.75f + 0.35f * ValueNoise.Sample(x / 2f, y / 2f, seed + 7, Size / 2));
                if (palette.Plaid)
                {
                    // Integer division makes 16-pixel checks. At x = 17, y = 5 the column check is
                    // odd and the row check even, giving 0.75; x % 16 is 1, so the dark thread
                    // line lowers that to 0.525.
                    var checkX = (x / 16) % 2 == 0;
                    var checkY = (y / 16) % 2 == 0;
                    cloth *= checkX ^ checkY ? 0.75f : 1.08f;
                    if (x % 16 < 2 || y % 16 < 2) cloth *= 0.7f;
                }
                // Buttons and placket down the front.
                if (MathF.Abs(u - 0.5f) < 0.006f) cloth *= 0.6f;
                colour = cloth;
            }
            else if (inShirtBand && hole < 0.7f)
            {
                // Noise from 0.66 to 0.7 is the shadowed rim of a hole; above that the skin stays
                // as it was.
                colour *= 0.45f;
            }

            // Trousers from the belt down the legs, the hems torn above the feet.
            var hem = ZombiePinUv.LegsBottom * Size - 10 - ValueNoise.Sample(x / 6f, 2.5f, seed + 8, Size / 6) * 18f;
            // Starting right below the shirt's ragged edge leaves no strip of bare skin, and the
            // belt shows only where the shirt ends above it.
            var inHips = y > ragBottom && y < ZombiePinUv.HipsBottom * Size;
            var inLegs = y >= ZombiePinUv.LegsTop * Size && y < hem;
            if (inHips || inLegs)
            {
                colour = palette.Trousers * (0.75f + 0.4f * ValueNoise.Sample(x / 2f, y / 4f, seed + 9, Size / 2));
                if (inHips && MathF.Abs(y - belt) < 4) colour = new Vector3(0.12f, 0.08f, 0.05f);
            }

            // Sleeves torn off just below the shoulders.
            var sleeveEnd = ZombiePinUv.UpperArmTop * Size + 14 + ValueNoise.Sample(x / 6f, 3.5f, seed + 10, Size / 6) * 16f;
            if (y >= ZombiePinUv.UpperArmTop * Size && y < sleeveEnd) colour = palette.Shirt * (0.8f + 0.3f * speck);

            // Filthy hands.
            if (y > (ZombiePinUv.HandBottom - 0.05f) * Size) colour *= 0.7f;
            return new Vector4(colour, 1);
        });

        // The fill left alpha at 1, meaning no glow; from here on only the eyes lower it.
        PaintFace(canvas, seed);
        PaintWounds(canvas, seed);
    }

    private static void PaintFace(PixelCanvas canvas, int seed)
    {
        var eyeY = ZombiePinUv.BodyV(0.338f) * Size;
        var mouthY = ZombiePinUv.BodyV(0.307f) * Size;
        var browY = ZombiePinUv.BodyV(0.352f) * Size;
        var centre = Size * 0.5f;
        const float eyeSpacing = 31f;
        var socket = new Vector4(0.08f, 0.04f, 0.08f, 0.85f);
        var sclera = new Vector4(0.85f, 0.95f, 0.45f, 1f);
        var pupil = new Vector4(0.75f, 0.05f, 0.02f, 1f);
        foreach (var side in (float[])[-1f, 1f])
        {
            var x = centre + side * eyeSpacing;
            // One eye droops a little lower and bigger than the other.
            var droop = side > 0 ? 2.5f : 0f;
            canvas.Ellipse(x, eyeY + droop, 25, 16, socket);
            // Leaves alpha at 0.2. Blending keeps the lower alpha, so the pupil, whose own glow
            // would give 0.45, stays at 0.2 too.
            canvas.Ellipse(x, eyeY + droop, 17 + droop, 10 + droop * 0.6f, sclera, glow: 0.8f);
            canvas.Ellipse(x + side * 3, eyeY + droop + 1, 6, 6, pupil, glow: 0.55f);
            // Multiplying by side mirrors the slope: both brows end 3 pixels lower towards the
            // nose, which makes a scowl.
            canvas.Line(new Vector2(x - 20, browY + side * 3), new Vector2(x + 20, browY - side * 3), 4, new Vector4(0.1f, 0.06f, 0.06f, 0.9f));
        }
        // A jagged, stitched mouth with a few teeth left.
        var lips = new Vector4(0.1f, 0.03f, 0.04f, 1f);
        var previous = new Vector2(centre - 46, mouthY);
        for (var i = 1; i <= 12; i++)
        {
            var x = centre - 46 + i * 92f / 12;
            // Even and odd points alternate above and below the mouth line, and the sine makes the
            // zigzag uneven, up to 5 pixels away in total.
            var point = new Vector2(x, mouthY + (i % 2 == 0 ? -3f : 3f) + MathF.Sin(i * 1.3f) * 2f);
            canvas.Line(previous, point, 4, lips);
            // Six even points can hold a tooth, and the seed decides which do, so the gaps differ
            // by skin but not between runs.
            if (i % 2 == 0 && ValueNoise.Hash(i, 0, seed) > 0.3f)
                canvas.Ellipse(x, mouthY - 6, 3.5f, 4.5f, new Vector4(0.88f, 0.85f, 0.65f, 1));
            canvas.Line(new Vector2(x, mouthY - 8), new Vector2(x + 1, mouthY + 8), 1.6f, new Vector4(0.05f, 0.03f, 0.03f, 0.9f));
            previous = point;
        }
        // A stitched scar across the back of the head.
        var scarY = ZombiePinUv.BodyV(0.345f) * Size;
        canvas.Line(new Vector2(20, scarY), new Vector2(110, scarY + 12), 3, new Vector4(0.25f, 0.06f, 0.08f, 1));
        for (var i = 0; i < 7; i++)
        {
            var x = 26 + i * 13f;
            // Follows the scar's own slope of 12 rows over 90 columns: the stitch at x = 65 is
            // centred 6 rows below the start. Move the scar's ends and this must change too.
            var y = scarY + (x - 20) * 12f / 90f;
            canvas.Line(new Vector2(x, y - 7), new Vector2(x + 2, y + 7), 1.5f, new Vector4(0.05f, 0.04f, 0.04f, 1));
        }
    }

    private static void PaintWounds(PixelCanvas canvas, int seed)
    {
        for (var i = 0; i < 5; i++)
        {
            // The hash's second argument separates column, row and size, so they vary
            // independently. Rows fall between 32 and 92 per cent of the height, and a wound
            // crossing the left or right edge continues on the other side.
            var x = ValueNoise.Hash(i, 1, seed) * Size;
            var y = (0.32f + ValueNoise.Hash(i, 2, seed) * 0.6f) * Size;
            var r = 8 + ValueNoise.Hash(i, 3, seed) * 12;
            canvas.Ellipse(x, y, r * 1.3f, r, new Vector4(0.3f, 0.04f, 0.05f, 0.75f));
            canvas.Ellipse(x, y, r * 0.6f, r * 0.45f, new Vector4(0.5f, 0.08f, 0.07f, 0.9f));
        }
    }
}
