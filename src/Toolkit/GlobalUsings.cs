global using System.Numerics;
global using Pavo.Engine;
