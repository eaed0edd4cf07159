using Skirmish.Engine;

Log.Info("[App] Skirmish starting");
