/*
 * Checks the drawn icon and the two container formats made from it. The pixel test samples the
 * drawing at several sizes, while the Ico and Icns tests build a file from PNG pictures and walk
 * its bytes entry by entry. Both walks carry a running offset that must end exactly at the file's
 * length, so gaps, overlaps and trailing bytes all fail.
 */
using System.Buffers.Binary;
using Game.Content;
using IconMaker;

namespace Game.Tests;

public class ShippingIconTests
{
    /// <summary>
    /// After the 8-byte signature come the chunk's length and type, 4 bytes each, so IHDR's width
    /// is at 16 and its height at 20, both big-endian.
    /// </summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        Assert.True(png.Slice(12, 4).SequenceEqual("IHDR"u8), "no IHDR first");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void Icon_IsTheTileWithTheBus_AtEverySize(int size)
    {
        var t = GameIcon.Draw(size);
        // Takes fractions of the side, so one set of points serves every size. At size 16, (0.08,
        // 0.5) is column 1, row 7: (7 * 16 + 1) * 4 + 3 = byte 455.
        byte Alpha(float x, float y) => t.Pixels[((int)(y * (size - 1)) * size + (int)(x * (size - 1))) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));          // rounded corners are see-through
        Assert.Equal(255, Alpha(0.08f, 0.5f)); // the tile's edge
        Assert.Equal(255, Alpha(0.5f, 0.5f));
        var yellow = 0;
        for (var i = 0; i < t.Pixels.Length; i += 4)
            if (t.Pixels[i] > 200 && t.Pixels[i + 1] > 150 && t.Pixels[i + 2] < 80) yellow++;
        // A share and not a count, to suit every size: at 16 pixels it allows 8 to 102 of the 256.
        Assert.InRange(yellow / (float)(size * size), 0.03f, 0.4f); // the bus's paint, thin at 16 pixels
    }

    [Fact]
    public void Ico_DirectoryPointsAtEveryPictureInOrder()
    {
        var pictures = IconFiles.WindowsSizes.Select(s => (s, IconFiles.Png(GameIcon.Draw(s)))).ToList();
        var ico = IconFiles.Ico(pictures).AsSpan();
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico[2..]));
        Assert.Equal(pictures.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico[4..]));
        // The pictures begin after the 6-byte header and a 16-byte entry for each; three pictures
        // would start at 54.
        var end = 6 + 16 * pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            var e = ico.Slice(6 + 16 * i, 16);
            var size = pictures[i].s;
            // Width and height have one byte each, so 256 does not fit and is written as 0.
            Assert.Equal(size == 256 ? 0 : size, e[0]);
            Assert.Equal(e[0], e[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            Assert.Equal(end, offset); // pictures follow one another without gaps
            Assert.Equal((size, size), PngSize(ico.Slice(offset, length)));
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFiles.Ico([(512, pictures[0].Item2)]));
    }

    [Fact]
    public void Icns_EntriesCarryTheirTypeLengthAndPictureSize()
    {
        var icns = IconFiles.Icns([.. IconFiles.MacEntries.Select(e => (e.Type, IconFiles.Png(GameIcon.Draw(e.Size))))]).AsSpan();
        Assert.True(icns[..4].SequenceEqual("icns"u8));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns[4..]));
        var offset = 8;
        foreach (var (type, size) in IconFiles.MacEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns.Slice(offset, 4)));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns[(offset + 4)..]);
            // An entry's length counts its own 8 bytes of type and length, so the picture is 8
            // shorter, and adding the full length reaches the next entry.
            Assert.Equal((size, size), PngSize(icns.Slice(offset + 8, length - 8)));
            offset += length;
        }
        Assert.Equal(icns.Length, offset);
    }
}
