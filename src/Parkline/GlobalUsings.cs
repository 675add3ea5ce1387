// The engine's namespaces this project uses.
global using Parkline.Platform.Hosting;
global using Parkline.Platform.Replay;
global using Parkline.Platform.SceneGraph;
global using Parkline.Platform.Services;
global using Parkline.Platform.Settings;
global using Parkline.Platform.Storage;
