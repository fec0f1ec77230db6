/*
 * Hands the arguments, `DesktopHost.Run` and the console writers to `CommandLine.Run`, whose
 * result becomes the process's exit code.
 */
using Velmora.Desktop;

return CommandLine.Run(args, DesktopHost.Run, Console.Out, Console.Error);
