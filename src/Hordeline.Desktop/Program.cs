/*
 * Passes the command line to DesktopHost.Run and exits with its result.
 */
using Hordeline.Desktop;

return DesktopHost.Run(args);
