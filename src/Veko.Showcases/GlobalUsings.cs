// What nearly every showcase uses: routines, the engine, the bus, the game's services and screens, and the server's player state.
global using System.Collections;
global using Brennow.Service;
global using Engine;
global using Tellun;
global using Veko.LocalServer.State;
global using Veko.Service;
global using Veko.Service.API;
global using Veko.UI;
