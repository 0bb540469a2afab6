global using System.Numerics;
global using Keel.Scenes;
global using Keel.Maths;
