/*
 * Hands the command line to Launcher.Run and returns its result as the exit code.
 */
using Roadsmith.Desktop;

return Launcher.Run(args);
