/*
 * Passes the command-line arguments to Commands.Run and returns its result as the process exit
 * code.
 */
using Soak;

return Commands.Run(args);
