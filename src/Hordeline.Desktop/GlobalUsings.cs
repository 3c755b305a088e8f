// The engine has its own Color; in the window project a bare Color is the graphics library's.
global using Color = Raylib_cs.Color;
