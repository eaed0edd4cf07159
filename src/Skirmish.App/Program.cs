using Skirmish.App;
using Skirmish.Engine;

return AppMain.Run(args);
