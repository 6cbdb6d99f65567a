namespace Roomrise; internal static class GameAssembly;
