// raylib names some of its types as the engine does; in this project the words mean the engine's.
global using BlendMode = Morvane.Engine.Rendering.BlendMode;
global using Material = Morvane.Engine.Rendering.Material;
global using Mesh = Morvane.Engine.Rendering.Mesh;
global using Shader = Morvane.Engine.Rendering.Shader;
global using Texture = Morvane.Engine.Rendering.Texture;
global using TextureWrap = Morvane.Engine.Rendering.TextureWrap;
