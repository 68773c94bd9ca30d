/*
 * Hands the arguments and console writers to AppLauncher, whose result becomes the exit code.
 */
using Zorva.App;

return AppLauncher.Run(args, Console.Out, Console.Error);
