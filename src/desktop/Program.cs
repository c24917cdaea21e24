using Kelvane.Desktop;

return Client.Run(args, StartScene.Build);
