// The engine's namespaces follow its folders; every part of the engine sees every other.
global using Parkline.Platform.Animation;
global using Parkline.Platform.Audio;
global using Parkline.Platform.Hosting;
global using Parkline.Platform.Input;
global using Parkline.Platform.Physics;
global using Parkline.Platform.Rendering;
global using Parkline.Platform.Replay;
global using Parkline.Platform.SceneGraph;
global using Parkline.Platform.Services;
global using Parkline.Platform.Settings;
global using Parkline.Platform.Storage;
global using Parkline.Platform.Time;
global using Parkline.Platform.Ui;
global using Parkline.Platform.Vehicles;
