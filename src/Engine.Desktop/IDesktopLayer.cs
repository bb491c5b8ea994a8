using System.Numerics;
using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Desktop;

/// <summary>One pass of drawing each frame (the 3D world, the widgets), in the order the layers were added.</summary>
public interface IDesktopLayer
{
    void Draw(GameHost host, Vector2 screenSize);
}
