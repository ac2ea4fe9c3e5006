/*
 * Checks the code-drawn icon twice: first as painted pixels in memory, then as the PNG and .ico
 * files written to disk. The second test writes the files to a temporary folder, decodes each PNG
 * and compares it byte for byte with a fresh painting of that size. It then walks the .ico by hand
 * and compares its pictures with those same PNG files, so the .ico checks rest on the PNG checks
 * before them.
 */
using System.Buffers.Binary;
using Veltrano.Quorvex.Content;
using RL = Raylib_cs.Raylib;

namespace Veltrano.Desktop.Tools.Tests;

/// <summary>The code-drawn icon, and the PNG and .ico files the release is packaged with.</summary>
public class IconFilesTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_is_a_tile_with_a_lit_network_and_clear_corners(int size)
    {
        var icon = GameIcon.Paint(size);
        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).A);
        // the lit cable's gold is there at every size, and the middle of the tile is opaque
        var gold = 0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var c = icon.GetPixel(x, y);
                // Channels are floats from 0 to 1; the cap on blue keeps white and pale pixels
                // from counting as gold.
                if (c.A > 0.9f && c.R > 0.7f && c.G > 0.55f && c.B < 0.55f) gold++;
            }
        // Integer division sets the floor at about two percent of the tile: 5 pixels at size 16,
        // 20 at 32 and 1310 at 256.
        Assert.True(gold >= size * size / 50, $"{gold} gold pixels at {size}");
        Assert.Equal(1f, icon.GetPixel(size / 2, size / 2).A);
    }

    [Fact]
    public void The_files_hold_every_size_and_decode_to_the_painted_pixels()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvex-icon-tests", Guid.NewGuid().ToString("N"));
        try
        {
            IconFiles.Write(dir);
            foreach (var size in GameIcon.Sizes)
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir, IconFiles.PngName(size)));
                var img = RL.LoadImageFromMemory(".png", bytes);
                try
                {
                    Assert.Equal((size, size), (img.Width, img.Height));
                    var painted = GameIcon.Paint(size).Pixels;
                    var decoded = new byte[painted.Length];
                    for (var y = 0; y < size; y++)
                        for (var x = 0; x < size; x++)
                        {
                            var c = RL.GetImageColor(img, x, y);
                            // Four bytes per pixel, row by row from the top: at size 16, pixel (2,
                            // 1) starts at byte (16 + 2) * 4 = 72.
                            var i = (y * size + x) * 4;
                            (decoded[i], decoded[i + 1], decoded[i + 2], decoded[i + 3]) = (c.R, c.G, c.B, c.A);
                        }
                    Assert.Equal(painted, decoded);
                }
                finally
                {
                    RL.UnloadImage(img);
                }
            }

            // the .ico: a directory of PNG pictures up to 256 (written as 0), each where its entry says
            var ico = File.ReadAllBytes(Path.Combine(dir, IconFiles.IcoName));
            var expected = GameIcon.Sizes.Where(s => s <= 256).ToArray();
            Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            Assert.Equal(expected.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
            // The pictures can start only after the 6-byte header and the 16-byte entries; three
            // entries would end at byte 54.
            var end = 6 + 16 * expected.Length;
            for (var i = 0; i < expected.Length; i++)
            {
                var e = ico.AsSpan(6 + 16 * i, 16);
                // Width and height take one byte each, so 256 wraps to 0 while 48 would stay 48.
                Assert.Equal(expected[i] % 256, e[0]);
                Assert.Equal(expected[i] % 256, e[1]);
                Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
                var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
                var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
                Assert.Equal(File.ReadAllBytes(Path.Combine(dir, IconFiles.PngName(expected[i]))), ico.AsSpan(offset, length).ToArray());
                end = Math.Max(end, offset + length);
            }
            // The furthest picture end must be the file's end, so nothing trails the last picture
            // and nothing is cut off.
            Assert.Equal(ico.Length, end);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
