global using LogLevel = Meadowglass.Engine.LogLevel;
