global using System.Numerics;
global using Keel.Maths;
global using Keel.Scenes;
