using System.Globalization;
using System.Xml.Linq;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Stations.OrderScene;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>
/// The decor pop-up's pictures of the cafes are sprites of their own, drawn at the pop-up's size
/// (a few hundred KB at 4K instead of a full-screen background each): each is its cafe's
/// background with its counter front, scaled down into one SVG. Made from those files here, so
/// an edited cafe shows in its picture: MAKI_UPDATE_REFERENCES=1 rewrites them.
/// </summary>
public sealed class CafeThumbnailTests
{
    const string UpdateVariable = "MAKI_UPDATE_REFERENCES";
    const string Svg = "http://www.w3.org/2000/svg";

    static string Backgrounds => Path.Combine(GameRun.ArtFolder(), "backgrounds");

    [Fact]
    public void Each_cafe_picture_is_its_room_drawn_at_the_pop_up_size()
    {
        var stale = new List<string>();
        foreach (var cafe in OrderSceneBuilder.Cafes)
        {
            string path = Path.Combine(Backgrounds, cafe.Thumbnail + ".svg");
            string expected = Thumbnail(cafe.Sprite, cafe.Counter);
            if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
                File.WriteAllText(path, expected);
            if (!File.Exists(path) || File.ReadAllText(path) != expected)
                stale.Add(cafe.Thumbnail);
            // Within the kit's limit for one file.
            Assert.True(expected.Length < 20_000, $"{cafe.Thumbnail} would be {expected.Length} bytes");
        }
        Assert.True(stale.Count == 0,
            $"{string.Join(", ", stale)} no longer match their cafe's art; {UpdateVariable}=1 dotnet test tests/Game.Tests -c Release --filter {nameof(CafeThumbnailTests)} rewrites them.");

        // The pop-up shows each picture at its own size, so it is rasterised pixel for pixel at every window size.
        var atlas = GameRun.Content().Atlas;
        foreach (var cafe in OrderSceneBuilder.Cafes)
        {
            Assert.True(atlas.TryGet(cafe.Thumbnail, out var info));
            Assert.Equal(OrderSceneBuilder.ThumbnailWidth, info.Size.X, 3);
            Assert.Equal(OrderSceneBuilder.ThumbnailWidth * 9f / 16f, info.Size.Y, 3);
        }
    }

    /// <summary>The background's drawing with the counter front along its bottom, scaled into a viewBox of the picture's design size.</summary>
    static string Thumbnail(string background, string counter)
    {
        var bg = XElement.Load(Path.Combine(Backgrounds, background + ".svg"));
        var front = XElement.Load(Path.Combine(Backgrounds, counter + ".svg"));
        float roomWidth = ViewBox(bg)[2], roomHeight = ViewBox(bg)[3];
        float frontHeight = ViewBox(front)[3];
        float width = OrderSceneBuilder.ThumbnailWidth * SvgManifest.PixelsPerUnit;
        float height = width * 9f / 16f;
        string Num(float v) => v.ToString("0.######", CultureInfo.InvariantCulture);

        XNamespace ns = Svg;
        var root = new XElement(ns + "svg",
            new XAttribute("width", Num(width)), new XAttribute("height", Num(height)),
            new XAttribute("viewBox", $"0 0 {Num(width)} {Num(height)}"), new XAttribute("data-pivot", "0.5 0.5"),
            new XElement(ns + "g", new XAttribute("transform", $"scale({Num(width / roomWidth)} {Num(height / roomHeight)})"),
                bg.Elements(),
                // The counter front stands on the bottom of the room, as the scene draws it.
                new XElement(ns + "g", new XAttribute("transform", $"translate(0 {Num(roomHeight - frontHeight)})"), front.Elements())));
        return root.ToString(SaveOptions.DisableFormatting) + "\n";
    }

    static float[] ViewBox(XElement svg) =>
        svg.Attribute("viewBox")!.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
}
