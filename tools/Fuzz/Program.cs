// Passes the arguments and console writers on; the result becomes the exit code.
return Evac.Fuzz.FuzzCommand.Run(args, Console.Out, Console.Error);
