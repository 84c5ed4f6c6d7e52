// The game session's records (state, save, options, controls, rules) are used by every room.
global using Vorn.Game.Session;
