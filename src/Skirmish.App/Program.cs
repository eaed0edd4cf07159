using Skirmish.Engine;

if (args.Contains("--ui-demo"))
    return Skirmish.App.Demo.UiPreviewCommand.Run(args);

Log.Info("[App] Skirmish starting");
return 0;
