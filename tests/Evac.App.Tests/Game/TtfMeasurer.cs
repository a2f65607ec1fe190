/*
 * Measures text from two font files without opening a window, so tests can lay text out. Each font
 * is loaded once into a byte array with a few table offsets, and later lookups read big-endian
 * numbers in place. A codepoint becomes a glyph index through the character map, then an advance
 * through the horizontal metrics, scaled by the font size. Glyph 0 stands for a missing glyph.
 */
using System.Buffers.Binary;
using Evac.Engine.UI;

namespace Evac.App.Tests.Game;

/// <summary>
/// Glyph advances read straight from the bundled TrueType files (their horizontal metrics and Unicode map), so text
/// layout can be checked headless with the widths the window will draw. Basic Multilingual Plane only.
/// </summary>
sealed class TtfMeasurer : ITextMeasurer
{
    readonly Face regular = new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"));
    readonly Face bold = new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));

    public float Advance(int codepoint, float size, bool isBold) => (isBold ? bold : regular).Advance(codepoint) * size;

    /// <summary>Whether the regular and bold faces both have a glyph for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint) => regular.Glyph(codepoint) != 0 && bold.Glyph(codepoint) != 0;

    sealed class Face
    {
        readonly byte[] data;
        readonly Dictionary<string, int> tables = new();
        readonly int unitsPerEm, metricsCount, hmtx, cmap4;

        public Face(string path)
        {
            data = File.ReadAllBytes(path);
            var count = U16(4);
            for (var i = 0; i < count; i++)
            {
                // The table directory follows a 12-byte header in 16-byte records, with the tag at
                // byte 0 and the file offset at byte 8; record 2 therefore starts at 44.
                var at = 12 + i * 16;
                tables[System.Text.Encoding.ASCII.GetString(data, at, 4)] = (int)U32(at + 8);
            }
            unitsPerEm = U16(tables["head"] + 18);
            metricsCount = U16(tables["hhea"] + 34);
            hmtx = tables["hmtx"];
            var cmap = tables["cmap"];
            for (var i = 0; i < U16(cmap + 2); i++)
            {
                var record = cmap + 4 + i * 8;
                var sub = cmap + (int)U32(record + 4);
                // Only a format 4 subtable for platform 3, encoding 1 is taken, because that is
                // the layout Glyph walks.
                if (U16(record) == 3 && U16(record + 2) == 1 && U16(sub) == 4)
                    cmap4 = sub;
            }
        }

        /// <summary>Advance of <paramref name="codepoint"/> in ems.</summary>
        public float Advance(int codepoint)
        {
            // Glyphs from metricsCount on share the last stored advance, hence the cap.
            var glyph = Math.Min(Glyph(codepoint), metricsCount - 1);
            return U16(hmtx + glyph * 4) / (float)unitsPerEm;
        }

        public int Glyph(int codepoint)
        {
            if (codepoint > 0xFFFF)
                return 0;
            var segments = U16(cmap4 + 6) / 2;
            var ends = cmap4 + 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var ranges = deltas + segments * 2;
            for (var s = 0; s < segments; s++)
            {
                // Segments are sorted by end code, so the first one ending at or after the
                // codepoint is the only candidate; if it starts later, the codepoint lies in a
                // gap.
                if (codepoint > U16(ends + s * 2))
                    continue;
                var start = U16(starts + s * 2);
                if (codepoint < start)
                    return 0;
                var delta = (short)U16(deltas + s * 2);
                var range = U16(ranges + s * 2);
                // The sum wraps at 65536: codepoint 65 with delta -29 gives glyph 36.
                if (range == 0)
                    return (codepoint + delta) & 0xFFFF;
                // A nonzero range offset counts bytes from its own slot, not from the start of the
                // table.
                var glyph = U16(ranges + s * 2 + range + (codepoint - start) * 2);
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }

        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
    }
}
