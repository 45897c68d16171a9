/*
 * Checks that GifPlayer loads an animated picture, steps through its frames in game time and lets
 * go of it when hidden. Rig replaces the image decoder with a fake one, stores a file for it to
 * load and returns a hidden picture object. RunToEnd drives the load routine to its end, after
 * which a test activates the object and runs frames at 20 per second.
 */
using System.Collections;
using MakiKitchen.Engine.Imaging;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Tests.Presentation;

public class GifPlayerTests
{
    /// <summary>
    /// Exists only to run the load routine on an active object while the picture's own object is
    /// hidden.
    /// </summary>
    sealed class Host : Component;

    // Three frames of 0.1 s, 0.2 s and 0.1 s; the pixel's red channel names the frame.
    static DecodedImage ThreeFrames() => new(1, 1,
    [
        new DecodedFrame([0, 0, 0, 255], 0.1),
        new DecodedFrame([1, 0, 0, 255], 0.2),
        new DecodedFrame([2, 0, 0, 255], 0.1),
    ]);

    static (Stage stage, GifPlayer player, UiImage image) Rig(Func<byte[], ImageLimits, DecodedImage>? decode = null)
    {
        var stage = new Stage(fps: 20);
        stage.Services.Images = new FakeImageDecoder(stage.Services.MainThread, decode ?? ((_, _) => ThreeFrames()));
        // The default decoder function ignores the bytes, so a header is enough; the file only has
        // to exist.
        stage.Services.Data.Write("promo_0.gif", "GIF89a"u8);
        var picture = stage.Object("PromoImage");
        var image = picture.AddComponent<UiImage>();
        var player = picture.AddComponent<GifPlayer>();
        picture.SetActive(false); // promotions load while hidden and show once loaded
        return (stage, player, image);
    }

    static void RunToEnd(Stage stage, IEnumerator routine)
    {
        var r = stage.Object("handler").AddComponent<Host>().StartRoutine(routine);
        // The limit of ten frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 10 && r.IsRunning; i++) stage.Frames(1);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Frames_follow_their_delays_in_game_time_and_loop()
    {
        var (stage, player, image) = Rig();
        RunToEnd(stage, player.Load("promo_0.gif", autoPlay: true));
        player.GameObject.SetActive(true);
        Assert.Same(player.Image, image.Image);

        // A picture frame changes in the stage frame where its delay is reached: after 0.05 s
        // frame 0 still shows, at 0.1 s frame 1 does. A full cycle is 0.4 s, or 8 stage frames, so
        // the ninth value is still 0 and the tenth is 1.
        var seen = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            stage.Frames(1);
            seen.Add(image.Image!.Pixels[0]);
        }
        // at 20 fps: 0.05 s a frame; 0.1 s of frame 0, 0.2 s of frame 1, 0.1 s of frame 2, again
        Assert.Equal([0, 1, 1, 1, 1, 2, 2, 0, 0, 1], seen);

        stage.World.TimeScale = 0; // paused under a full-screen ad: the picture stands still
        int before = image.Image!.Frame;
        stage.Frames(5);
        Assert.Equal(before, image.Image.Frame);
    }

    [Fact]
    public void Hiding_the_player_releases_the_picture_and_a_failed_load_shows_nothing()
    {
        var (stage, player, image) = Rig();
        RunToEnd(stage, player.Load("promo_0.gif", autoPlay: true));
        player.GameObject.SetActive(true);
        // Kept in a local because hiding clears the reference on the UI image, and the released
        // state could not be read from there afterwards.
        var shown = player.Image!;

        player.GameObject.SetActive(false);
        Assert.True(shown.Released);
        Assert.Null(image.Image);
        Assert.False(player.IsLoaded);

        var (stage2, broken, image2) = Rig((_, _) => throw new ImageDecodeException("refused: too many frames"));
        RunToEnd(stage2, broken.Load("promo_0.gif", autoPlay: true));
        Assert.False(broken.IsLoaded);
        Assert.Equal("refused: too many frames", broken.LoadError);
        // The same player is loaded again after a failure, and its error must now name the missing
        // file instead of the earlier refusal.
        RunToEnd(stage2, broken.Load("missing.gif", autoPlay: true));
        Assert.Contains("missing.gif", broken.LoadError);
        Assert.Null(image2.Image);
    }
}
