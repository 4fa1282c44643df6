/*
 * Hands the arguments and console streams to ServerCommands, whose result becomes the exit code.
 */
using AulaVial.Server.Commands;

return await ServerCommands.RunAsync(args, Console.In, Console.Out, Console.Error);
