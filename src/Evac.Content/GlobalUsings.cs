global using System.Numerics;
global using Evac.Engine;
