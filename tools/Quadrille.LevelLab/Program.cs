/*
 * Passes the arguments and both console writers to LabCommand.Run, whose result becomes the
 * process exit code.
 */
using Quadrille.LevelLab;

return LabCommand.Run(args, Console.Out, Console.Error);
