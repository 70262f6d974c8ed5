using System.Buffers.Binary;
using Engine.Rendering;
using Raylib_cs;

namespace IconMaker;

/// <summary>The icon containers the three desktops want, built from PNG pictures of each size.</summary>
public static class IconFiles
{
    /// <summary>Sizes of the Linux hicolor theme's app icons.</summary>
    public static readonly int[] HicolorSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Sizes in the Windows icon: menus and title bars up to the large Explorer view.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS icon's entries: each type code with its picture's size.</summary>
    public static readonly (string Type, int Size)[] MacEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>The picture as a PNG file.</summary>
    public static unsafe byte[] Png(Texture t)
    {
        fixed (byte* pixels = t.Pixels)
        fixed (byte* type = ".png\0"u8)
        {
            var image = new Image { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var length = 0;
            var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            if (data == null || length <= 0) throw new InvalidOperationException($"could not encode a {t.Width}x{t.Height} PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
    }

    /// <summary>A Windows .ico holding one PNG per size (the form Windows reads since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        const int header = 6, entry = 16;
        var total = header + entry * pictures.Count;
        foreach (var (_, png) in pictures) total += png.Length;
        var ico = new byte[total];
        var s = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], (ushort)pictures.Count);
        var offset = header + entry * pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(pictures), size, "an .ico picture is 1 to 256 pixels");
            var e = s.Slice(header + entry * i, entry);
            e[0] = e[1] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(s[offset..]);
            offset += png.Length;
        }
        return ico;
    }

    /// <summary>A macOS .icns: big-endian type and length before each PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var total = 8;
        foreach (var (_, png) in entries) total += 8 + png.Length;
        var icns = new byte[total];
        var s = icns.AsSpan();
        "icns"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)total);
        var offset = 8;
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4) throw new ArgumentException($"an .icns type is four letters, not '{type}'", nameof(entries));
            for (var i = 0; i < 4; i++) s[offset + i] = (byte)type[i];
            BinaryPrimitives.WriteUInt32BigEndian(s[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(s[(offset + 8)..]);
            offset += 8 + png.Length;
        }
        return icns;
    }
}
