using System.Globalization;
using System.Xml.Linq;
using FontStashSharp;
using Kolvane.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI.Styles;
using StbImageSharp;

namespace Kolvane.Ui.Hosting;

/// <summary>
/// Myra's default skin, loaded as Myra loads it but with the slow part off the frame thread: decoding the skin's
/// 1024 x 1024 picture took most of the dialog toolkit's start. <see cref="Prefetch"/> reads and decodes it while
/// the host opens its window; <see cref="Install"/> makes the texture and the styles from it. The widgets' scroll
/// bars, fields and the default font come from this skin, so it must stay Myra's own, pixel for pixel.
/// </summary>
public static class MyraSkin
{
    private const string Prefix = "Myra.Resources.";
    private const string StylesheetName = "default_ui_skin.xmms";

    // Myra's stylesheet is process-wide itself (one per graphics device of the process), so its reading is too.
    private static Task<SkinFiles>? prefetch;
    private static (GraphicsDevice Device, Stylesheet Sheet)? installed;

    /// <summary>Starts reading and decoding the skin on a worker; harmless to call twice or not at all.</summary>
    public static void Prefetch() => prefetch ??= Task.Run(Read);

    /// <summary>
    /// Makes Myra's default stylesheet the current one, from what <see cref="Prefetch"/> read (or reads it now).
    /// Anything unexpected in the skin leaves Myra to load it its own way. Call before the first widget is made; a
    /// device keeps its skin (Myra forgets the current stylesheet when its game ends, so it is set again).
    /// </summary>
    public static void Install(GraphicsDevice device)
    {
        if (installed is { } done && done.Device == device && !device.IsDisposed)
        {
            Stylesheet.Current = done.Sheet;
            return;
        }

        var files = prefetch;
        prefetch = null;
        try
        {
            var sheet = Build(device, (files ?? Task.FromResult(Read())).GetAwaiter().GetResult());
            Stylesheet.Current = sheet;
            installed = (device, sheet);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or FormatException or ArgumentException
            or System.Xml.XmlException)
        {
            GameLog.Warning($"MyraSkin: the skin loads Myra's own way: {e.Message}");
        }
    }

    private sealed record SkinFiles(string Stylesheet, XElement Fonts, string Atlas, string PictureName, ImageResult Picture, Dictionary<string, byte[]> FontFiles);

    // Everything that needs no graphics device: the texts, the fonts' files and the picture, decoded and with its
    // alpha premultiplied as Myra's loader does it.
    private static SkinFiles Read()
    {
        var stylesheet = Text(StylesheetName);
        var root = XDocument.Parse(stylesheet).Root ?? throw new InvalidDataException("the stylesheet is empty");
        var atlasName = root.Attribute("TextureRegionAtlas")?.Value ?? throw new InvalidDataException("the stylesheet names no atlas");
        var fontList = root.Element("Fonts") ?? throw new InvalidDataException("the stylesheet names no fonts");
        var atlas = Text(atlasName);
        var pictureName = XDocument.Parse(atlas).Root?.Attribute("Image")?.Value ?? throw new InvalidDataException("the atlas names no picture");
        var picture = ImageResult.FromMemory(Bytes(pictureName), ColorComponents.RedGreenBlueAlpha);
        Premultiply(picture.Data);
        var fonts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var font in fontList.Elements())
        {
            var file = font.Attribute("File")?.Value ?? throw new InvalidDataException("a font names no file");
            _ = font.Attribute("Id") ?? throw new InvalidDataException($"font {file} has no id");
            if (!file.EndsWith(".ttf", StringComparison.Ordinal) && !file.EndsWith(".otf", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"font {file} is not a TrueType font");
            }

            if (!fonts.ContainsKey(file))
            {
                fonts[file] = Bytes(file);
            }
        }

        return new SkinFiles(stylesheet, fontList, atlas, pictureName, picture, fonts);
    }

    private static Stylesheet Build(GraphicsDevice device, SkinFiles files)
    {
        var texture = new Texture2D(device, files.Picture.Width, files.Picture.Height);
        texture.SetData(files.Picture.Data);
        var atlas = TextureRegionAtlas.Load(files.Atlas, name => name == files.PictureName
            ? texture
            : throw new InvalidDataException($"the atlas asks for another picture, {name}"));
        // The fonts draw their glyphs into the skin's picture, below the part its regions use.
        var usedSpace = files.Fonts.Attribute("UsedSpace")?.Value is { } used ? ParseRectangle(used) : (Rectangle?)null;
        var systems = new Dictionary<string, FontSystem>(StringComparer.Ordinal);
        var fonts = new Dictionary<string, SpriteFontBase>(StringComparer.Ordinal);
        foreach (var font in files.Fonts.Elements())
        {
            var file = font.Attribute("File")!.Value;
            if (!systems.TryGetValue(file, out var system))
            {
                var settings = new FontSystemSettings();
                if (usedSpace is { } space)
                {
                    settings.ExistingTexture = atlas.Texture;
                    settings.ExistingTextureUsedSpace = space;
                }

                system = new FontSystem(settings);
                system.AddFont(files.FontFiles[file]);
                systems[file] = system;
            }

            var size = font.Attribute("Size")?.Value ?? throw new InvalidDataException($"font {file} has no size");
            fonts[font.Attribute("Id")!.Value] = system.GetFont(float.Parse(size, CultureInfo.InvariantCulture));
        }

        return Stylesheet.LoadFromSource(files.Stylesheet, atlas, fonts);
    }

    // As Myra's texture loader premultiplies: each colour times alpha / 255, truncated.
    private static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3] / 255f;
            rgba[i] = (byte)(rgba[i] * a);
            rgba[i + 1] = (byte)(rgba[i + 1] * a);
            rgba[i + 2] = (byte)(rgba[i + 2] * a);
        }
    }

    private static Rectangle ParseRectangle(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            throw new FormatException($"not a rectangle: {text}");
        }

        int Part(int i) => int.Parse(parts[i].Trim(), CultureInfo.InvariantCulture);
        return new Rectangle(Part(0), Part(1), Part(2), Part(3));
    }

    private static Stream Open(string name) =>
        typeof(MyraEnvironment).Assembly.GetManifestResourceStream(Prefix + name) ?? throw new InvalidDataException($"Myra holds no {name}");

    private static string Text(string name)
    {
        using var reader = new StreamReader(Open(name));
        return reader.ReadToEnd();
    }

    private static byte[] Bytes(string name)
    {
        using var stream = Open(name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
