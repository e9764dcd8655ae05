-- The binding's runtime files run on a plain Lua 5.4 state before the sandbox closes it.
std = "lua54"
max_line_length = false

-- Closing the standard libraries is the sandbox's job.
files["sandbox.lua"] = { globals = { "os", "string", "package" } }

-- The guard replaces the library functions whose raw forms scripts must not reach.
files["guard.lua"] = { globals = { "setmetatable", "getmetatable", "xpcall", "coroutine", "package" } }
