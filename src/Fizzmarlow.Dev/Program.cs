/*
 * Passes the command line to DevMain.Run, whose result becomes the exit code.
 */
using Fizzmarlow.Dev;

return DevMain.Run(args);
