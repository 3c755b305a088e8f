/*
 * Passes the command-line arguments to SimCommands.Run and returns its result as the exit code.
 */
using Hordeline.Sim;

return SimCommands.Run(args);
