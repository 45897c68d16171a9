using MakiKitchen;
using MakiKitchen.Engine.Raylib;
using MakiKitchen.Engine.Raylib.Window;

Task<DisplayCheck.Answer>? displayCheck = null;
if (!args.Contains("--headless"))
{
    // Before any thread of ours starts: what the window library reads from the environment.
    RaylibHost.PrepareProcess();
    // Before the GL or the SVG library allocates anything: big blocks go back when freed.
    NativeHeap.Configure();
    // Whether the display answers does not depend on the rest of the command line.
    displayCheck = Task.Run(() => DisplayCheck.Check());
}
GuardedConsole.Install();
var options = GameCommand.Parse(args, out int exitCode);
return options is null ? exitCode : GameLauncher.Run(options, displayCheck);
