global using System.Numerics;
global using Toyworks.Engine.Core;
global using Toyworks.Engine.Scenes;
