/*
 * Exercises sprite loading through a world's UI against real files in a temporary folder. The
 * constructor creates the folder, points the world's asset directory at it and collects log
 * messages of Warning level or higher in _errors. The tests write files under Sprites, load them
 * by path without an extension, then compare the sprite and the collected messages. Dispose ends
 * the world before it deletes the folder.
 */
using System.Buffers.Binary;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Sumway.Engine.Tests.Ui;

public sealed class SpriteTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sumway-sprites-" + Guid.NewGuid().ToString("N"));
    readonly World _world;
    readonly List<string> _errors = new();

    public SpriteTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Sprites"));
        _world = new World(new WorldOptions { AssetDirectory = _dir });
        _world.Log.WriteToConsole = false;
        _world.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Warning) _errors.Add(m); };
    }

    /// <summary>
    /// Fills 33 bytes: the 8-byte signature, then one IHDR chunk with its length, type, 13 data
    /// bytes and checksum. Only width and height are set, big-endian at offsets 16 and 20; the rest
    /// stays zero, so these tests need a loader that takes the size from the header without
    /// decoding pixels.
    /// </summary>
    static byte[] PngHeader(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    void Write(string name, byte[] data) => File.WriteAllBytes(Path.Combine(_dir, "Sprites", name), data);

    [Fact]
    public void A_png_gives_its_size_and_the_settings_file_its_border_and_loads_are_cached()
    {
        Write("Panel.png", PngHeader(96, 64));
        File.WriteAllText(Path.Combine(_dir, "Sprites", "Panel.json"), "{\"border\":[24,20,24,500]}");

        var s = _world.Ui.LoadSprite("Sprites/Panel");

        Assert.NotNull(s);
        Assert.Equal((96, 64), (s!.Width, s.Height));
        Assert.Equal(new Vector4(24, 20, 24, 64), s.Border); // clamped to the picture
        Assert.Same(s, _world.Ui.LoadSprite("Sprites/Panel"));
        Assert.Equal((96, 64), (_world.Resources.Load<Sprite>("Sprites/Panel")!.Width, 64));
    }

    [Theory]
    [InlineData("Missing", null, null)]
    [InlineData("Text", "not a picture at all, but long enough", null)]
    [InlineData("Short", "\u0089PNG", null)]
    [InlineData("BadBorder", "png", "{\"border\":[1,2]")]
    [InlineData("../../outside", null, null)] // never leaves the asset folder
    public void Broken_pictures_are_logged_and_fall_back(string name, string? content, string? json)
    {
        if (content == "png") Write(name + ".png", PngHeader(10, 10));
        else if (content != null) Write(name + ".png", System.Text.Encoding.Latin1.GetBytes(content));
        if (json != null) File.WriteAllText(Path.Combine(_dir, "Sprites", name + ".json"), json);

        var s = _world.Ui.LoadSprite("Sprites/" + name);

        if (content == "png") Assert.Equal(Vector4.Zero, s!.Border); // the picture is fine, only its border is lost
        else Assert.Null(s);
        Assert.Single(_errors);
        _world.Ui.LoadSprite("Sprites/" + name);
        Assert.Single(_errors); // logged once, not every frame
    }

    public void Dispose()
    {
        _world.Dispose();
        // A file still held open must not fail a test that has passed, so an IOException is
        // swallowed; other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
