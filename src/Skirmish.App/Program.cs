return Skirmish.App.AppMain.Run(args);
