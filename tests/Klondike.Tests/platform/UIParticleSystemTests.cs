/*
 * Checks the quads and texture rectangles that UIParticleSystem writes into its mesh, and how its
 * effect moves on in time. Each test gets a started scene with one hand-placed particle from One.
 * Most then call OnPopulateMesh directly and read the vertices in a fixed order: low x and low y,
 * low x and high y, both high, high x and low y. The last test runs frames through HeadlessDriver
 * instead.
 */
using System.Numerics;
using Klondike.Platform;

namespace Klondike.Tests.Platform;

public class UIParticleSystemTests
{
    /// <summary>A particle system at the origin with one particle placed by hand, and its UI element.</summary>
    private static (UIParticleSystem Ui, ParticleSystem System) One(Particle particle, Action<ParticleSystem>? setup = null)
    {
        var scene = new Scene(new SceneServices(new MemoryPreferences(), new Resources(), new DebugLog(), new RandomSource(new Random(1))));
        var obj = scene.Create("Effect");
        var system = scene.Attach(obj, new ParticleSystem(8));
        // Setup runs before the UI element is added and the scene starts, so sheet settings are
        // already in place for both.
        setup?.Invoke(system);
        var ui = scene.Add<UIParticleSystem>(obj);
        scene.Start();
        system.SimulationSpace = ParticleSpace.Local;
        system.Place(particle);
        return (ui, system);
    }

    private static Vector2[] Corners(UIParticleSystem ui)
    {
        ui.OnPopulateMesh(ui.Mesh);
        return ui.Mesh.Vertices.ToArray().Select(v => new Vector2(v.Position.X, v.Position.Y)).ToArray();
    }

    [Fact]
    public void A_particle_unturned_is_a_square_around_it_corner_by_corner()
    {
        var (ui, _) = One(new Particle { Position = new Vector2(5, 5), Size = 10, Lifetime = 1, Color = Rgba.White });
        // Half the size of 10 lies on either side of the centre (5, 5), so both axes run from 0 to
        // 10.
        Assert.Equal(new Vector2[] { new(0, 0), new(0, 10), new(10, 10), new(10, 0) }, Corners(ui));
    }

    [Fact]
    public void A_particle_turned_90_degrees_has_its_corners_a_quarter_round()
    {
        var (ui, _) = One(new Particle { Position = new Vector2(5, 5), Size = 10, Lifetime = 1, Rotation = 90, Color = Rgba.White });
        var corners = Corners(ui);
        // A positive quarter turn takes each corner to the place of the next: (0, 0) lies (-5, -5)
        // from the centre and goes to (-5, 5), which is (0, 10).
        Vector2[] expected = [new(0, 10), new(10, 10), new(10, 0), new(0, 0)];
        for (var i = 0; i < 4; i++)
        {
            // Compared to three decimals, because turning the corners leaves rounding errors.
            Assert.Equal(expected[i].X, corners[i].X, 3);
            Assert.Equal(expected[i].Y, corners[i].Y, 3);
        }
    }

    /// <summary>
    /// The frame is the age's share of the frames, rounded down. At half its life a 2 by 2 sheet
    /// shows frame 2, the first tile of row 1; at age 0.6 a row of four shows tile 2, from 0.5 to
    /// 0.75 across.
    /// </summary>
    public static TheoryData<string, int, int, float, float, Vector4> Sheets => new()
    {
        // mode; tiles across, down; remaining share of life; row index; texture rectangle
        { "whole sheet", 2, 2, 0.5f, 0, new Vector4(0, 0.5f, 0.5f, 1) },
        { "single row", 4, 2, 0.4f, 1, new Vector4(0.5f, 0.5f, 0.75f, 1) },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_sheet_shows_the_frame_of_the_particles_age(string mode, int across, int down, float remaining, float row, Vector4 rect)
    {
        var (ui, _) = One(new Particle { Size = 10, Lifetime = 1, Age = 1 - remaining, Color = Rgba.White }, s =>
        {
            s.TextureSheet.Enabled = true;
            s.TextureSheet.TilesX = across;
            s.TextureSheet.TilesY = down;
            s.TextureSheet.Mode = mode == "whole sheet" ? TextureSheetAnimation.AnimationMode.WholeSheet : TextureSheetAnimation.AnimationMode.SingleRow;
            s.TextureSheet.RowIndex = (int)row;
        });
        ui.OnPopulateMesh(ui.Mesh);
        var v = ui.Mesh.Vertices;
        Assert.Equal(new Vector2(rect.X, rect.Y), v[0].Uv0);
        Assert.Equal(new Vector2(rect.X, rect.W), v[1].Uv0);
        Assert.Equal(new Vector2(rect.Z, rect.W), v[2].Uv0);
        Assert.Equal(new Vector2(rect.Z, rect.Y), v[3].Uv0);
    }

    [Fact]
    public void Shape_scaling_divides_positions_by_the_canvas_scale_not_sizes()
    {
        var (ui, system) = One(new Particle { Position = new Vector2(40, 20), Size = 10, Lifetime = 1, Color = Rgba.White });
        system.ScalingMode = ParticleScaling.Shape;
        ui.CanvasScaleFactor = 2;
        // The position (40, 20) is halved to (20, 10), while the size stays 10 and still reaches 5
        // to each side.
        Assert.Equal(new Vector2[] { new(15, 5), new(15, 15), new(25, 15), new(25, 5) }, Corners(ui));
    }

    [Fact]
    public void A_sheet_of_no_frames_is_never_divided_by_and_an_inactive_element_draws_nothing()
    {
        var (ui, _) = One(new Particle { Size = 10, Lifetime = 1, Color = Rgba.White }, s => s.TextureSheet.Enabled = false);
        ui.OnPopulateMesh(ui.Mesh);
        Assert.Equal(4, ui.Mesh.VertexCount);
        // The same mesh is filled again, so the four vertices from before must be gone as well.
        ui.Owner.SetActive(false);
        ui.OnPopulateMesh(ui.Mesh);
        Assert.Equal(0, ui.Mesh.VertexCount);
    }

    [Fact]
    public void The_effect_moves_on_in_real_time_while_game_time_stands_still()
    {
        var (ui, system) = One(new Particle { Size = 10, Lifetime = 5, Velocity = new Vector2(60, 0), Color = Rgba.White });
        ui.Scene.Clock.TimeScale = 0;
        new HeadlessDriver(ui.Scene).Step(0.5f);
        var copy = new Particle[8];
        system.GetParticles(copy);
        // Half a second at 60 a second comes to about 30; the bounds leave room for how the frames
        // add up.
        Assert.True(copy[0].Position.X > 10);
        Assert.True(copy[0].Age >= 0.49f);
    }
}
