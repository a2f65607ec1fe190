// Returns the launcher's exit code to the shell, keeping error lines on stderr.
return Evac.App.Launcher.Run(args, Console.Out, Console.Error);
