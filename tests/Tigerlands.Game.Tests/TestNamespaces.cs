// Fixtures are shared across the test folders.
global using Tigerlands.Game.Tests.Ads;
global using Tigerlands.Game.Tests.Art;
global using Tigerlands.Game.Tests.Art.Animations;
global using Tigerlands.Game.Tests.Art.Creatures;
global using Tigerlands.Game.Tests.Art.Effects;
global using Tigerlands.Game.Tests.Art.Gallery;
global using Tigerlands.Game.Tests.Art.Meshes;
global using Tigerlands.Game.Tests.Art.Sounds;
global using Tigerlands.Game.Tests.Art.Textures;
global using Tigerlands.Game.Tests.Art.World;
global using Tigerlands.Game.Tests.Enemies;
global using Tigerlands.Game.Tests.Frontend;
global using Tigerlands.Game.Tests.Gameflow;
global using Tigerlands.Game.Tests.Player;
global using Tigerlands.Game.Tests.Playthrough;
global using Tigerlands.Game.Tests.Scenes.Gameplay;
global using Tigerlands.Game.Tests.Story;
