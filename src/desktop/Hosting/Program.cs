/*
 * Starts the start-up clock before the launcher, whose result becomes the exit code.
 */
using Roadsmith.Desktop.Hosting;

StartupTimes.Begin();
return Launcher.Run(args);
