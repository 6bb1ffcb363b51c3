/*
 * Passes the arguments and console streams to GameHost.Run, whose result becomes the process exit
 * code.
 */
using Toyworks;

return GameHost.Run(args, Console.Out, Console.Error);
