using System.Globalization;
using SDL;
using static SDL.SDL3;

// Opens a window the way the game does (hidden, a renderer with vsync, the first frame presented before it
// shows), presents one empty frame, prints the moment it is on screen and quits.
unsafe
{
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
    {
        Console.Error.WriteLine($"SDL_Init: {SDL_GetError()}");
        return 1;
    }
    var window = SDL_CreateWindow("blank", 450, 800, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
    var renderer = SDL_CreateRenderer(window, (Utf8String)null);
    SDL_SetRenderVSync(renderer, 1);
    SDL_SetRenderDrawColor(renderer, 0x1E, 0x24, 0x52, 0xFF);
    SDL_RenderClear(renderer);
    SDL_RenderPresent(renderer);
    SDL_ShowWindow(window);
    SDL_SyncWindow(window);
    SDL_RenderClear(renderer);
    SDL_RenderPresent(renderer);
    Console.WriteLine("first frame " + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
    SDL_Event ev;
    while (SDL_PollEvent(&ev))
    {
    }
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
