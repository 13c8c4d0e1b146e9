namespace Deadlane.Game.Core; public static class Placeholder {}
