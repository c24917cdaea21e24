/*
 * Passes the arguments and StartScene.Play to the client, and returns its result.
 */
using Kelvane.Desktop;

return Client.Run(new ClientCommand(), args, StartScene.Play);
