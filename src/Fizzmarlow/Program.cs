/*
 * Passes the command line to GameMain.Run and exits with its result.
 */
using Fizzmarlow;

return GameMain.Run(args);
