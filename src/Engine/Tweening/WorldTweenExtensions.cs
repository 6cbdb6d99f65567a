using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tweening;

public static class WorldTweenExtensions
{
    extension(World world)
    {
        /// <summary>The world's tween system, added on first use.</summary>
        public TweenSystem Tweens => world.GetOrAddSystem(static w => new TweenSystem(w));
    }
}
