// The engine's namespaces this project uses.
global using Parkline.Platform.Hosting;
global using Parkline.Platform.Physics;
global using Parkline.Platform.SceneGraph;
global using Parkline.Platform.Services;
global using Parkline.Platform.Storage;
global using Parkline.Platform.Time;
global using Parkline.Platform.Vehicles;
