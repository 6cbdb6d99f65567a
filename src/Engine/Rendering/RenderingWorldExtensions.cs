using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

public static class RenderingWorldExtensions
{
    extension(World world)
    {
        /// <summary>The world's render registry, created on first use.</summary>
        public RenderRegistry Rendering => world.GetOrAddSystem(static _ => new RenderRegistry());

        /// <summary>The camera the window draws (the first enabled one), or null when there is none.</summary>
        public Camera? MainCamera => world.GetSystem<RenderRegistry>()?.MainCamera;
    }
}
