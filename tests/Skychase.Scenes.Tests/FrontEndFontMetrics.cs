/*
 * Reads character widths straight out of two TrueType files and adds them up to measure text. The
 * constructor parses the regular and the bold file once, each into a Face, so that measuring is
 * only a lookup per character. Face reads hhea first, because the scale and the number of width
 * records found there are needed to turn the glyphs that cmap names into widths. A missing table
 * or an unsuitable cmap throws while the object is being built.
 */
using System.Buffers.Binary;
using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>
/// Text widths from the game's own fonts (the advance widths of content/fonts/DejaVuSans*.ttf, scaled
/// as the window scales them), so layout checks see the text a player sees.
/// </summary>
public sealed class FrontEndFontMetrics : ITextMetrics
{
    private readonly Face regular, bold;

    public FrontEndFontMetrics(string contentRoot)
    {
        regular = new Face(Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"));
        bold = new Face(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"));
    }

    /// <summary>
    /// Adds the characters' widths without kerning, so the result grows in step with the font size
    /// and is 0 for empty text.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        var face = isBold ? bold : regular;
        var sum = 0f;
        foreach (var c in text) sum += face.Advance(c);
        return sum * fontSize;
    }

    public float LineHeight(float fontSize, bool isBold) => fontSize * 1.2f;

    /// <summary>The advance of each character of the Basic Multilingual Plane, per pixel of font size (cmap format 4, hmtx).</summary>
    private sealed class Face
    {
        private readonly Dictionary<char, float> advances = new();
        private readonly float fallback;

        public Face(string path)
        {
            var f = File.ReadAllBytes(path);
            ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
            int Table(string tag)
            {
                // The table directory starts at byte 12 with 16 bytes per table: the tag comes
                // first, and the table's offset in the file 8 bytes later.
                int count = U16(4);
                for (var i = 0; i < count; i++)
                    if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag)
                        return (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(12 + 16 * i + 8));
                throw new InvalidDataException($"{path} has no '{tag}' table");
            }
            // The window sizes fonts by pixel height, ascender to descender (as stb_truetype does), not by the em.
            var hhea = Table("hhea");
            // The descender is normally stored as a negative number, so both values are read as
            // signed and subtracting makes the sum larger: 1900 and -500 give 2400.
            float unitsPerEm = (short)U16(hhea + 4) - (short)U16(hhea + 6);
            int metrics = U16(hhea + 34);
            var hmtx = Table("hmtx");
            // Glyphs past the last full record share its width, hence the Math.Min.
            float AdvanceOf(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1)) / unitsPerEm;
            fallback = AdvanceOf(0);

            var cmap = Table("cmap");
            var sub = -1;
            for (var i = 0; i < U16(cmap + 2); i++)
            {
                var at = cmap + 4 + 8 * i;
                if (U16(at) == 3 && U16(at + 2) == 1) sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 4));
            }
            if (sub < 0 || U16(sub) != 4) throw new InvalidDataException($"{path} has no Unicode cmap of format 4");
            var segments = U16(sub + 6) / 2;
            // The extra 2 skips a padding word between the end codes and the start codes.
            int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(ends + 2 * s), start = U16(starts + 2 * s), delta = U16(deltas + 2 * s), offset = U16(offsets + 2 * s);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    // With offset 0 the glyph is the code plus delta, wrapped to 16 bits: code 65
                    // with delta 65500 gives 29. Otherwise the offset counts bytes from its own
                    // place in the file.
                    var glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + 2 * s + offset + 2 * (c - start));
                    // Glyph 0 means a missing character and must not be shifted by delta.
                    if (glyph != 0 && offset != 0) glyph = (glyph + delta) & 0xFFFF;
                    advances[(char)c] = AdvanceOf(glyph);
                }
            }
        }

        public float Advance(char c) => advances.TryGetValue(c, out var a) ? a : fallback;
    }
}
