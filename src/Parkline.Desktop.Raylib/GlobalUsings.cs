// The engine's namespaces this project uses.
global using Parkline.Platform.Audio;
global using Parkline.Platform.Input;
global using Parkline.Platform.Physics;
global using Parkline.Platform.Rendering;
global using Parkline.Platform.Replay;
global using Parkline.Platform.SceneGraph;
global using Parkline.Platform.Services;
global using Parkline.Platform.Settings;
global using Parkline.Platform.Ui;
