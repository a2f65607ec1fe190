global using System.Numerics;
global using Evac.Engine;
global using Quillon.Toolkit;
