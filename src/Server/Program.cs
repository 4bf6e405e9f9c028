/*
 * Runs the standalone server and returns its result as the exit code.
 */
using EndlessDrive.Server;

return await ServerHost.RunStandaloneAsync(args);
