/*
 * Passes the arguments to ServerCommandLine.Run, whose result becomes the exit code.
 */
using Kolvane.Server.Hosting;

return ServerCommandLine.Run(args);
