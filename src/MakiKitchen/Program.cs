using MakiKitchen;
using MakiKitchen.Engine.Raylib;
using MakiKitchen.Engine.Raylib.Art;

// The SVG library takes a while to wake up the first time: start that before anything else.
if (!args.Contains("--headless"))
{
    // Before the GL or the SVG library allocates anything: big blocks go back when freed.
    NativeHeap.Configure();
    _ = ArtSource.WarmUp();
}
GuardedConsole.Install();
var options = GameCommand.Parse(args, out int exitCode);
return options is null ? exitCode : GameLauncher.Run(options);
