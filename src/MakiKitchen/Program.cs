using MakiKitchen;

var options = GameCommand.Parse(args, out int exitCode);
return options is null ? exitCode : GameLauncher.Run(options);
