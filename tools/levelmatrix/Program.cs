/*
 * Passes arguments and both console writers to `LevelMatrixCommand.Run`, whose result becomes the
 * process exit code.
 */
using Fletchline.Tools.LevelMatrix;

return LevelMatrixCommand.Run(args, Console.Out, Console.Error);
