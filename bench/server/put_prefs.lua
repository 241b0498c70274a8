-- PUT /api/v1/users/me/prefs as the game's push sends it, with a body that differs in every request, so
-- every request really writes.
-- KOLVANE_BENCH_BODY: file holding the JSON body; each "@N@" in it is replaced by a number unique to the
--   request (put it inside a blob, e.g. in the settings), so no two requests store the same text.
-- KOLVANE_BENCH_TOKEN: one access token (every request writes the same row), or
-- KOLVANE_BENCH_TOKENS: file with one access token per line, taken in turn (many players at once).
-- wrk -t4 -c50 -d10s --latency -s bench/server/put_prefs.lua http://127.0.0.1:8080/api/v1/users/me/prefs
local function read(path)
  local file = assert(io.open(path, "rb"))
  local text = file:read("*a")
  file:close()
  return text
end

local template = read(assert(os.getenv("KOLVANE_BENCH_BODY"), "KOLVANE_BENCH_BODY not set"))
local before, after = template:match("^(.-)@N@(.*)$")
assert(before, "KOLVANE_BENCH_BODY holds no @N@ marker")
local tokens = {}
local list = os.getenv("KOLVANE_BENCH_TOKENS")
if list then
  for line in read(list):gmatch("[^\r\n]+") do tokens[#tokens + 1] = line end
else
  tokens[1] = assert(os.getenv("KOLVANE_BENCH_TOKEN"), "KOLVANE_BENCH_TOKEN or KOLVANE_BENCH_TOKENS not set")
end

local thread_ids = 0
local next_request = 0
local failures = 0

function setup(thread)
  thread_ids = thread_ids + 1
  thread:set("id", thread_ids)
  thread:set("offset", math.random(#tokens))
end

request = function()
  next_request = next_request + 1
  local token = tokens[((next_request + (offset or 0)) % #tokens) + 1]
  local body = before .. (id or 0) .. "-" .. next_request .. after
  return wrk.format("PUT", nil, { ["Content-Type"] = "application/json", ["Authorization"] = "Bearer " .. token }, body)
end

response = function(status)
  if status ~= 200 then failures = failures + 1 end
end

done = function()
  if failures > 0 then io.stderr:write("non-200 answers: " .. failures .. "\n") end
end
