// The engine's namespaces this project uses.
global using Parkline.Platform.Hosting;
global using Parkline.Platform.Input;
global using Parkline.Platform.Physics;
global using Parkline.Platform.Services;
global using Parkline.Platform.Ui;
